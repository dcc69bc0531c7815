/*
 * Checks that a label binding loads its text, formats it and reacts to locale changes only while
 * its object is active. The constructor installs a scripted source with English and French
 * entries. Each test builds its object inactive, sets keys, arguments and subscribers, then
 * activates it and runs two frames so the text can arrive.
 */
using HeapHustle.Platform;

namespace HeapHustle.Tests.Localization;

public class LocalizeStringEventTests : LocalizationTest
{
    /// <summary>A binding that changes the text before it is delivered, as the game's own label binding does.</summary>
    sealed class ShoutingLabel : LocalizeStringEvent
    {
        /// <summary>
        /// The text is changed before the base call, so subscribers receive the changed form:
        /// "Next" arrives as "NEXT".
        /// </summary>
        protected override void UpdateString(string value) => base.UpdateString(value.ToUpperInvariant());
    }

    readonly ScriptedTableSource source = new ScriptedTableSource()
        .Serve("en", ("UIHudNext", "Next"), ("UIAdReward", "Reward in {0}"))
        .Serve("fr", ("UIHudNext", "Suivant"), ("UIAdReward", "Récompense dans {0}"));

    /// <summary>
    /// Runs after the base constructor, whose reset would otherwise come later and act on a service
    /// already set up.
    /// </summary>
    public LocalizeStringEventTests() => LocalizationService.TableSource = source;

    [Fact]
    public void A_label_gets_its_text_and_follows_locale_changes_while_active()
    {
        var go = new GameObject("next");
        go.SetActive(false);
        var label = go.AddComponent<ShoutingLabel>();
        label.EntryKey = "UIHudNext";
        var seen = new List<string>();
        label.OnUpdateString += seen.Add;

        go.SetActive(true);
        Frames(2);
        Assert.Equal(["NEXT"], seen);

        LocalizationService.SelectedLocale = L("fr");
        Frames(2);
        Assert.Equal(["NEXT", "SUIVANT"], seen);

        // Inactive labels do not listen; they catch up when shown again.
        go.SetActive(false);
        LocalizationService.SelectedLocale = L("en");
        Frames(2);
        // The count stays at two because the switch to English happened while the label was
        // inactive.
        Assert.Equal(2, seen.Count);
        go.SetActive(true);
        Frames(2);
        Assert.Equal("NEXT", seen[^1]);
    }

    [Fact]
    public void Arguments_are_formatted_and_a_missing_entry_shows_its_key()
    {
        var go = new GameObject("reward");
        go.SetActive(false);
        var reward = go.AddComponent<LocalizeStringEvent>();
        reward.EntryKey = "UIAdReward";
        reward.Arguments = [5];
        // Both bindings share one object, which shows that a missing entry does not keep its
        // neighbour from getting its text.
        var missing = go.AddComponent<LocalizeStringEvent>();
        missing.EntryKey = "UINoSuchLabel";
        go.SetActive(true);
        Frames(2);

        Assert.Equal("Reward in 5", reward.CurrentText);
        Assert.Equal("UINoSuchLabel", missing.CurrentText);
        Assert.Contains(LinesAt(Log.Level.Warning), l => l.Contains("no entry \"UINoSuchLabel\" in UIText/en"));
    }
}
