/*
 * Drives LanguageManager through start-up, locale changes, failed loads and late results, with a
 * scripted table source in place of the shipped files. StartUp runs the wait, the selection and
 * Init as a routine, and the tests then step frames until it is done. After that, assigning
 * LocalizationService.SelectedLocale makes the manager load a table and, on success, tell its
 * subscribers. Frames have to pass between such an assignment and the asserts, because the load
 * does not finish within the assignment. The last test goes back to the real tables.
 */
using HeapHustle.Localization;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Localization;

public class LanguageManagerTests : LocalizationTest
{
    /// <summary>
    /// Three languages are enough to tell an old table from a new one. Tests add failures or held
    /// loads on top of these before the load in question starts.
    /// </summary>
    readonly ScriptedTableSource source = new ScriptedTableSource()
        .Serve("en", ("UIHudCurrentScoreFormat", "Score {0}"), ("PvPDescription", "Two-player battle!"))
        .Serve("ja", ("UIHudCurrentScoreFormat", "スコア {0}"), ("PvPDescription", "ふたりで対戦！"))
        .Serve("ru", ("UIHudCurrentScoreFormat", "Очки {0}"), ("PvPDescription", "Битва вдвоём!"));

    /// <summary>
    /// The base constructor has finished by now, so this source is the one in place when the test
    /// body starts.
    /// </summary>
    public LanguageManagerTests() => LocalizationService.TableSource = source;

    RoutineHost Host() => new GameObject("host").AddComponent<RoutineHost>();

    /// <summary>Runs the start-up steps the game controller runs: wait for the service, pick the saved code, Init.</summary>
    Routine StartUp(string savedCode)
    {
        // Each call gets a host object of its own, so a test can run a second routine beside the
        // first.
        var host = Host();
        return host.StartRoutine(Sequence());

        System.Collections.IEnumerator Sequence()
        {
            yield return new WaitUntil(() => LanguageManager.LocalizationReady);
            // Selection comes before Init so that the first load already fetches the saved
            // language. The result is ignored: with an unknown code the service's own choice
            // stands.
            LanguageManager.SelectLocale(savedCode);
            yield return LanguageManager.Instance.Init();
        }
    }

    [Fact]
    public void Null_key_gives_empty_text_before_and_after_the_first_load()
    {
        Assert.Equal("", LanguageManager.GetText(null));
        Assert.False(LanguageManager.HasInstance); // asking for text does not conjure up the manager

        var startUp = StartUp("en");
        FramesUntil(() => startUp.IsDone);
        Assert.Equal("", LanguageManager.GetText(null));
        Assert.Equal("", LanguageManager.GetText(null, 5));
    }

    [Fact]
    public void Start_up_selects_the_saved_locale_loads_its_table_and_subscribes()
    {
        var startUp = StartUp("ja");
        // Starting the routine is not enough; the flag turns true only after frames have run.
        Assert.False(LanguageManager.Instance.IsInitialized);
        FramesUntil(() => startUp.IsDone);

        Assert.True(LanguageManager.Instance.IsInitialized);
        Assert.Equal("ja", LocalizationService.SelectedLocale.Code);
        Assert.Equal("ふたりで対戦！", LanguageManager.GetText("PvPDescription"));
        // Without arguments the placeholder comes back as it stands; the next call, with 120,
        // fills it in.
        Assert.Equal("スコア {0}", LanguageManager.GetText("UIHudCurrentScoreFormat"));
        Assert.Equal("スコア 120", LanguageManager.GetText("UIHudCurrentScoreFormat", 120));
        Assert.Contains("[LanguageManager] Initialized: ja", LinesAt(Log.Level.Info));

        // Subscribed: a later locale change loads the new table.
        LocalizationService.SelectedLocale = L("ru");
        Frames(2);
        Assert.Equal("Очки 7", LanguageManager.GetText("UIHudCurrentScoreFormat", 7));
    }

    [Theory]
    [InlineData("xx")]
    [InlineData("JA")]      // the comparison is exact
    [InlineData("zh-CHS")]
    public void A_saved_code_no_locale_has_leaves_the_services_own_choice(string saved)
    {
        // Set before start-up so that the service's choice is known: ru_RU.UTF-8 leads to the
        // locale ru.
        LocalizationService.SystemLanguage = () => "ru_RU.UTF-8";
        Assert.False(LanguageManager.SelectLocale(saved));
        var startUp = StartUp(saved);
        FramesUntil(() => startUp.IsDone);
        Assert.Equal("ru", LocalizationService.SelectedLocale.Code);
        Assert.Equal("Битва вдвоём!", LanguageManager.GetText("PvPDescription"));
    }

    [Fact]
    public void Each_successful_load_tells_every_subscriber_exactly_once_with_the_loaded_locale()
    {
        var startUp = StartUp("en");
        FramesUntil(() => startUp.IsDone);
        var hud = new List<string>();
        var shop = new List<string>();
        // The handler reads a text while it is being told, which shows that the new table is in
        // place before the announcement.
        LanguageManager.OnSelectedLocaleChanged += l => hud.Add(l.Code + ":" + LanguageManager.GetText("UIHudCurrentScoreFormat", 3));
        // Placed between the other two, so a filled shop list proves that an exception does not
        // keep later subscribers from being told.
        LanguageManager.OnSelectedLocaleChanged += _ => throw new InvalidOperationException("broken subscriber");
        LanguageManager.OnSelectedLocaleChanged += l => shop.Add(l.Code);

        LocalizationService.SelectedLocale = L("ja");
        // These frames let the first load finish before the next change; otherwise its result
        // could be dropped and only ru announced.
        Frames(3);
        LocalizationService.SelectedLocale = L("ru");
        Frames(3);

        Assert.Equal(["ja:スコア 3", "ru:Очки 3"], hud);
        Assert.Equal(["ja", "ru"], shop);
    }

    [Fact]
    public void A_failed_load_keeps_the_old_table_tells_nobody_and_logs()
    {
        // Only de fails, so start-up in en still works and leaves a table to fall back on.
        source.Fail("de", "disk on fire");
        var startUp = StartUp("en");
        FramesUntil(() => startUp.IsDone);
        int told = 0;
        LanguageManager.OnSelectedLocaleChanged += _ => told++;

        LocalizationService.SelectedLocale = L("de");
        Frames(3);

        Assert.Equal(0, told);
        Assert.Equal("Score 9", LanguageManager.GetText("UIHudCurrentScoreFormat", 9));
        // LoadedLocale names the table in use, so it stays at en although de has been selected.
        Assert.Equal("en", LanguageManager.LoadedLocale!.Code);
        Assert.Contains(LinesAt(Log.Level.Warning),
            l => l.StartsWith("[LanguageManager] Failed to load string table UIText (de):") && l.Contains("disk on fire"));
    }

    [Fact]
    public void A_failed_first_load_still_initialises_and_gives_keys_back()
    {
        // This overrides the en table served in the field initialiser.
        source.Fail("en");
        var startUp = StartUp("en");
        FramesUntil(() => startUp.IsDone);

        // Init ends even when its load fails, so start-up is not held up by a missing table.
        Assert.True(LanguageManager.Instance.IsInitialized);
        Assert.Null(LanguageManager.LoadedLocale);
        Assert.Equal("PvPDescription", LanguageManager.GetText("PvPDescription"));

        // The next successful load (a language change) brings the texts.
        LocalizationService.SelectedLocale = L("ja");
        Frames(2);
        Assert.Equal("ふたりで対戦！", LanguageManager.GetText("PvPDescription"));
    }

    [Fact]
    public void Unknown_keys_and_keys_before_the_first_load_give_the_key_and_log_once()
    {
        Assert.Equal("PvPDescription", LanguageManager.GetText("PvPDescription"));
        // The repeat is deliberate: two lookups of one key may leave only one warning.
        Assert.Equal("PvPDescription", LanguageManager.GetText("PvPDescription"));
        Assert.Single(LinesAt(Log.Level.Warning), "[LanguageManager] String table is not loaded yet: PvPDescription");

        var startUp = StartUp("en");
        FramesUntil(() => startUp.IsDone);
        Assert.Equal("NoSuchKey", LanguageManager.GetText("NoSuchKey"));
        // The plain and the formatting lookup share the record of reported keys, so both together
        // log once.
        Assert.Equal("NoSuchKey", LanguageManager.GetText("NoSuchKey", 1));
        Assert.Single(LinesAt(Log.Level.Warning), "[LanguageManager] Key not found in UIText (en): NoSuchKey");
    }

    [Fact]
    public void Quick_changes_that_finish_out_of_order_leave_the_table_of_the_selected_locale()
    {
        var startUp = StartUp("en");
        FramesUntil(() => startUp.IsDone);
        // The ja load now stays open until the test completes it by hand.
        var jaHeld = source.Hold("ja");
        var told = new List<string>();
        LanguageManager.OnSelectedLocaleChanged += l => told.Add(l.Code);

        LocalizationService.SelectedLocale = L("ja");
        // One frame lets the ja request go out before ru replaces it.
        Frames(1);
        LocalizationService.SelectedLocale = L("ru");
        Frames(2);
        // The ja table arrives after ru has been loaded. It no longer matches the selected locale,
        // so it is dropped without an announcement.
        jaHeld.SetResult(ScriptedTableSource.Texts(("PvPDescription", "ふたりで対戦！")));
        Frames(2);

        Assert.Equal(["ru"], told);
        Assert.Equal("Битва вдвоём!", LanguageManager.GetText("PvPDescription"));
    }

    [Fact]
    public void A_second_Init_drops_the_subscribers_and_loads_nothing()
    {
        var startUp = StartUp("en");
        FramesUntil(() => startUp.IsDone);
        int told = 0;
        LanguageManager.OnSelectedLocaleChanged += _ => told++;
        // Taken after start-up, so the later comparisons count only the requests made from here
        // on.
        int requests = source.Requests.Count;

        var again = Host().StartRoutine(LanguageManager.Instance.Init());
        // Done without a single frame, so the second Init had no load to wait for.
        Assert.True(again.IsDone);
        Assert.Equal(requests, source.Requests.Count);

        // One subscription to the service, not two: a change loads once.
        LocalizationService.SelectedLocale = L("ja");
        Frames(2);
        // Init cleared the handler added above, so the change to ja loads a table but does not
        // reach it.
        Assert.Equal(0, told);
        Assert.Equal(requests + 1, source.Requests.Count);
    }

    [Fact]
    public void LoadStringTable_without_a_locale_announces_the_selected_one()
    {
        LocalizationService.SelectedLocale = L("ru");
        var told = new List<Locale>();
        LanguageManager.OnSelectedLocaleChanged += told.Add;
        // Init has not been run, so the one announcement comes from this direct call.
        var load = Host().StartRoutine(LanguageManager.Instance.LoadStringTable());
        FramesUntil(() => load.IsDone);
        Assert.Equal([L("ru")], told);
    }

    [Fact]
    public void Start_up_helpers_list_the_codes_in_order_and_select_exactly()
    {
        Assert.True(LanguageManager.LocalizationReady);
        Assert.Equal(["en", "ja", "ko", "zh-CN", "zh-TW", "de", "fr", "es", "it", "pt", "ru", "ar"], LanguageManager.AvailableLocales);
        Assert.True(LanguageManager.SelectLocale("zh-TW"));
        Assert.Equal("zh-TW", LocalizationService.SelectedLocale.Code);
        // A null code is refused like an unknown one, and the earlier selection stays.
        Assert.False(LanguageManager.SelectLocale(null));
        Assert.Equal("zh-TW", LocalizationService.SelectedLocale.Code);
    }

    [Fact]
    public void The_shipped_tables_serve_the_manager_in_every_language()
    {
        LocalizationService.ResetForTests(); // back to the real files
        // Fixes the system language so that the result does not depend on the machine that runs
        // the test.
        LocalizationService.SystemLanguage = () => "en_US.UTF-8";
        var startUp = StartUp("de");
        FramesUntil(() => startUp.IsDone);
        Assert.Equal("Punkte 42", LanguageManager.GetText("UIHudCurrentScoreFormat", 42));

        foreach (var code in LanguageManager.AvailableLocales)
        {
            LanguageManager.SelectLocale(code);
            // The selection changes at once but the table comes later, so the wait looks at the
            // loaded locale.
            FramesUntil(() => LanguageManager.LoadedLocale?.Code == code);
            var text = LanguageManager.GetText("ResultContinue", 30);
            Assert.Contains("30", text);
            Assert.DoesNotContain("{", text);
        }
    }
}
