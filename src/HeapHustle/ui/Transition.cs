using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// The full-screen cover that hides the play field at start-up and while the game restarts. The scene starts
/// covered; hiding opens an iris from the centre, showing closes it again. It swallows every touch while active.
/// </summary>
public sealed class Transition : UIController
{
    public static readonly Color CoverColor = Color.Html("#0D5264");
    static readonly Color RimColor = Color.Html("#0A4150");

    /// <summary>Diameter of the iris in canvas units: wider than the diagonal of the 1080 x 1920 canvas.</summary>
    public const float IrisSize = 2600;
    public const float IrisTime = 0.45f;

    public UiAnimator? anim;
    /// <summary>"Loading…" on the cover; hidden while the consent form is up, so it never shows through its fade.</summary>
    public UiText? loadingLabel;

    protected internal override void Update()
    {
        if (loadingLabel == null) return;
        bool consent = Ads.UmpManager.Consent is Ads.Desktop.DesktopConsentService { IsFormShowing: true };
        if (loadingLabel.GameObject.ActiveSelf == consent) loadingLabel.GameObject.SetActive(!consent);
    }

    protected internal override void Awake()
    {
        anim ??= GetComponent<UiAnimator>();
        BindAnimator(anim);
        GameObject.SetActive(true);
    }

    /// <summary>The scene starts with the cover shown.</summary>
    public void Init() => state = State.Show;

    public override void Show(Action? onShowed)
    {
        base.Show(onShowed);
        if (anim == null) { SetAnimatorShow(null, true); return; }
        anim.SetBool("Show", true);
        anim.SetBool("InstantShow", false);
    }

    public override void Hide(Action? onHidden)
    {
        onUIHidden = onHidden;
        state = State.Hide;
        if (anim == null) { SetAnimatorShow(null, false); return; }
        anim.SetBool("Show", false);
        anim.SetBool("InstantShow", false);
    }

    /// <summary>
    /// The cover's graph. "InstantShow" starts true, so an object that becomes active sits fully covered
    /// ("Covered") without playing anything; the first hide opens the iris. After that the object is inactive
    /// between uses and a show closes the iris from nothing.
    /// </summary>
    public static UiAnimator AddCoverAnimator(GameObject target, string irisPath = "Iris")
    {
        var show = new UiClip(ShowClip)
            .Add(UiTrack.Scale(irisPath, 0f, 1f, IrisTime, ease: Ease.OutCubic))
            .Add(UiTrack.Alpha("", 0.6f, 1f, IrisTime * 0.5f, ease: Ease.OutSine));
        var hide = new UiClip(HideClip)
            .Add(UiTrack.Scale(irisPath, 1f, 0f, IrisTime, ease: Ease.InCubic))
            .Add(UiTrack.Alpha("", 1f, 0.6f, IrisTime * 0.5f, delay: IrisTime * 0.5f));
        var anim = target.AddComponent<UiAnimator>()
            .AddBool("Show")
            .AddBool("InstantShow", true)
            .AddState("Covered")
            .AddState("Hidden")
            .AddState("Shown", show)
            .AddState("Hiding", hide, next: "Hidden")
            .AddTransition("Covered", "Hiding", UiCondition.IsFalse("Show"), UiCondition.IsFalse("InstantShow"))
            .AddTransition("Covered", "Shown", UiCondition.IsTrue("Show"), UiCondition.IsFalse("InstantShow"))
            .AddTransition("Hidden", "Shown", UiCondition.IsTrue("Show"))
            .AddTransition("Hiding", "Shown", UiCondition.IsTrue("Show"))
            .AddTransition("Shown", "Hiding", UiCondition.IsFalse("Show"));
        return anim;
    }

    /// <summary>Builds the cover over the whole of <paramref name="parent"/>: a touch-blocking layer and the teal iris.</summary>
    public static Transition Build(Transform parent, string name = "Transition")
    {
        var rt = Runtime.Current;
        rt.BeginConstruction();
        try
        {
            var go = new GameObject(name, parent);
            go.AddComponent<UiRect>().Stretch();
            // Transparent but a raycast target: nothing behind the cover can be touched.
            go.AddComponent<UiImage>().Color = Color.Clear;
            var iris = new GameObject("Iris", go.Transform).AddComponent<UiRect>();
            iris.Place(new Vector2(0.5f, 0.5f), new Vector2(IrisSize, IrisSize), Vector2.Zero);
            var disc = iris.AddComponent<UiPanel>();
            disc.Color = CoverColor;
            disc.CornerRadius = IrisSize / 2;
            disc.Outline = new UiOutline(RimColor, 14);
            disc.RaycastTarget = false;
            AddCoverAnimator(go);
            var t = go.AddComponent<Transition>();
            t.anim = go.GetComponent<UiAnimator>();
            return t;
        }
        finally { rt.EndConstruction(); }
    }
}
