using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Tests.Platform.Ui;
using HeapHustle.UI;

namespace HeapHustle.Tests.UI;

/// <summary>A screen as the game's screens are written: the selectable base plus its animator's "Show".</summary>
public sealed class TestScreen : UISelectableController
{
    public UiAnimator anim = null!;

    public override void Show(Action? onShowed)
    {
        base.Show(onShowed);
        anim.SetBool("Show", true);
    }

    public override void Hide(Action? onHidden)
    {
        base.Hide(onHidden);
        anim.SetBool("Show", false);
    }
}

internal static class UiScreens
{
    /// <summary>A full-screen screen with one button in the middle, inactive, as the scene leaves it after start-up.</summary>
    public static (TestScreen screen, UiButton button) Screen(UiFixture f)
    {
        var rect = f.Rect("screen", Vector2.Zero);
        rect.Stretch();
        var button = f.Button("play", new Vector2(300, 120), parent: rect.GameObject);
        var anim = UIController.AddScreenAnimator(rect.GameObject);
        var screen = rect.AddComponent<TestScreen>();
        screen.anim = anim;
        screen.selectables = new UiSelectable[] { button };
        screen.ForceHide();
        return (screen, button);
    }

    /// <summary>A guard and a dialog on the fixture's canvas, wired as the screen manager does.</summary>
    public static (UIDialogController dialog, UITouchGuardController guard) Dialog(UiFixture f)
    {
        var guard = UITouchGuardController.Build(f.Canvas.Transform);
        var dialog = UIDialogLook.Build(f.Canvas.Transform);
        dialog.Init(guard);
        return (dialog, guard);
    }

    public static Vector2 Centre(this UiFixture f, GameObject obj) => obj.GetComponent<UiRect>()!.ScreenRect.Center;

    /// <summary>A screen pixel on the guard but well away from the dialog panel.</summary>
    public static readonly Vector2 Outside = new(60, 60);
}
