using HeapHustle.Sound;

namespace HeapHustle.UI;

/// <summary>Interface sounds; silent until the audio manager has started, so a bare UI (tests, tools) makes none.</summary>
internal static class UISound
{
    public static void Play(string cue)
    {
        if (AudioManager.HasInstance) AudioManager.Instance.PlaySE(cue);
    }
}
