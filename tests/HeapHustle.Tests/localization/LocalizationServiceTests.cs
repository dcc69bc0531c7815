/*
 * Checks how system languages map to locales, how a locale is selected and how string tables load
 * and format. LocaleCatalogTests calls static lookups and needs no set-up.
 * LocalizationServiceTests works on static service state, which its base class resets before and
 * after each test, so a test can install its own SystemLanguage or TableSource without affecting
 * the next. A hook has to be set before the call that depends on it. Loads return an operation
 * that is polled through IsDone, and its Status, Result or Error is read after that.
 */
using HeapHustle.Platform;

namespace HeapHustle.Tests.Localization;

public class LocaleCatalogTests
{
    [Theory]
    [InlineData("en", "English")]
    [InlineData("ja", "日本語")]
    [InlineData("ko", "한국어")]
    [InlineData("zh-CN", "简体中文")]
    [InlineData("zh-TW", "繁體中文")]
    [InlineData("de", "Deutsch")]
    [InlineData("fr", "français")]
    [InlineData("es", "español")]
    [InlineData("it", "italiano")]
    [InlineData("pt", "português")]
    [InlineData("ru", "русский")]
    [InlineData("ar", "العربية")]
    public void Each_language_is_named_in_itself(string code, string name)
    {
        Assert.Equal(name, LocaleCatalog.NativeNameOf(code));
    }

    [Fact]
    public void Locales_come_in_the_fixed_order_of_the_language_screen()
    {
        var locales = LocaleCatalog.Create();
        Assert.Equal(["en", "ja", "ko", "zh-CN", "zh-TW", "de", "fr", "es", "it", "pt", "ru", "ar"], locales.Select(l => l.Code));
        // Index 1 is Japanese only because of the order asserted just above, so a reordered
        // catalog breaks both checks.
        Assert.Equal("ja", locales[1].Culture.TwoLetterISOLanguageName);
    }

    /// <summary>
    /// Underscore or hyphen, letter case, encoding and modifier make no difference:
    /// "fr_CA.UTF-8@euro" still gives "fr". For Chinese the script outranks the region, so
    /// "zh-Hans-HK" gives zh-CN while plain "zh_HK" gives zh-TW.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "ja")]
    [InlineData("de-AT", "de")]
    [InlineData("pt_BR", "pt")]
    [InlineData("fr_CA.UTF-8@euro", "fr")]
    [InlineData("EN-gb", "en")]
    [InlineData("zh_CN.UTF-8", "zh-CN")]
    [InlineData("zh-Hans-HK", "zh-CN")]
    [InlineData("zh_SG", "zh-CN")]
    [InlineData("zh_TW.UTF-8", "zh-TW")]
    [InlineData("zh_HK", "zh-TW")]
    [InlineData("zh-Hant", "zh-TW")]
    [InlineData("zh", null)]          // no script: not a guess
    [InlineData("nl_NL.UTF-8", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    public void System_languages_map_onto_the_twelve_or_nothing(string system, string? expected)
    {
        Assert.Equal(expected, LocaleCatalog.FromSystemLanguage(system));
    }
}

public class LocalizationServiceTests : LocalizationTest
{
    [Theory]
    [InlineData("ko_KR.UTF-8", "ko")]
    [InlineData("zh_TW.UTF-8", "zh-TW")]
    [InlineData("nl_NL.UTF-8", "en")]
    [InlineData("C.UTF-8", "en")]
    public void Start_up_picks_the_locale_of_the_system_language_else_english(string system, string expected)
    {
        // Replaces the English default set by the base constructor, and must do so before
        // InitializationOperation is read. Dutch and the "C" locale are not among the twelve, so
        // both end on "en".
        LocalizationService.SystemLanguage = () => system;
        var init = LocalizationService.InitializationOperation;
        Assert.True(init.IsDone);
        Assert.False(init.KeepWaiting);
        Assert.Equal(expected, LocalizationService.SelectedLocale.Code);
    }

    [Fact]
    public void Selecting_another_locale_raises_the_event_once_and_the_same_locale_not_at_all()
    {
        var heard = new List<string>();
        LocalizationService.SelectedLocaleChanged += l => heard.Add(l.Code);
        // The throwing subscriber sits between two recording ones. "second:ru" is heard only if
        // the service carries on past an exception; a plain event invocation would stop there.
        LocalizationService.SelectedLocaleChanged += _ => throw new InvalidOperationException("bad subscriber");
        LocalizationService.SelectedLocaleChanged += l => heard.Add("second:" + l.Code);

        LocalizationService.SelectedLocale = L("ru");
        LocalizationService.SelectedLocale = L("ru");
        // An unknown code is rejected with a warning rather than an exception, so the selection
        // stays on "ru" and nothing is raised.
        LocalizationService.SelectedLocale = new Locale("xx", "nobody");

        Assert.Equal(["ru", "second:ru"], heard);
        Assert.Equal("ru", LocalizationService.SelectedLocale.Code);
        Assert.Contains(LinesAt(Log.Level.Warning), l => l.Contains("\"xx\" is not an available locale"));
    }

    [Fact]
    public void Shipped_tables_load_off_the_main_thread_and_format_with_smartformat()
    {
        var op = LocalizationService.GetTableAsync("UIText", L("ja"));
        FramesUntil(() => op.IsDone);

        Assert.Equal(OperationStatus.Succeeded, op.Status);
        var table = op.Result!;
        Assert.Equal("ja", table.Locale.Code);
        Assert.Equal("スコア 1234", table.GetLocalizedString("UIHudCurrentScoreFormat", 1234));
        // With no arguments the text skips formatting and keeps its {0}. An unknown key gives null
        // here, which leaves the fallback to the caller.
        Assert.Equal("スコア {0}", table.GetLocalizedString("UIHudCurrentScoreFormat"));
        Assert.Null(table.GetLocalizedString("NoSuchKey"));

        // A loaded table is kept: asking again answers at once without another read.
        var again = LocalizationService.GetTableAsync("UIText", L("ja"));
        Assert.True(again.IsDone);
        Assert.Same(table, again.Result);
    }

    [Fact]
    public void Smart_entries_take_several_arguments_and_a_bad_format_gives_the_authored_text()
    {
        // Placeholders go by position, not by order of appearance: with arguments 340, 12 and the
        // tag, {1} prints 12 first and {0} prints 340 later. "Broken" lacks its closing brace, so
        // formatting fails, the raw text comes back and an error is logged.
        var source = new ScriptedTableSource().Serve("en",
            ("Share", "I scored {1}! My best is {0}.{2}"),
            ("Plural", "{0:plural:{} coin|{} coins}"),
            ("Broken", "Score {0"),
            ("Plain", "No braces here"));
        LocalizationService.TableSource = source;
        // No locale is passed, so the selected one applies, which is English from the base class.
        // The scripted answer is a finished task, so the first poll completes without a frame.
        var op = LocalizationService.GetTableAsync("UIText");
        Assert.True(op.IsDone);
        var table = op.Result!;

        Assert.Equal("I scored 12! My best is 340. #HeapHustle", table.GetLocalizedString("Share", 340, 12, " #HeapHustle"));
        Assert.Equal("1 coin", table.GetLocalizedString("Plural", 1));
        Assert.Equal("5 coins", table.GetLocalizedString("Plural", 5));
        Assert.Equal("No braces here", table.GetLocalizedString("Plain", 5));
        Assert.Equal("Score {0", table.GetLocalizedString("Broken", 5));
        Assert.Contains(LinesAt(Log.Level.Error), l => l.StartsWith("[Localization] Could not format \"Broken\""));
    }

    [Fact]
    public void A_held_load_completes_only_when_polled_after_the_read_has_finished()
    {
        var source = new ScriptedTableSource();
        // Hold must be called before the request, because the source looks up its answer at the
        // moment LoadAsync runs.
        var held = source.Hold("de");
        LocalizationService.TableSource = source;

        var op = LocalizationService.GetTableAsync("UIText", L("de"));
        Frames(3);
        Assert.False(op.IsDone);
        Assert.Equal(OperationStatus.None, op.Status);

        held.SetResult(ScriptedTableSource.Texts(("UIHudNext", "Nächstes")));
        // Reading Status does not advance the operation, but reading IsDone does. The order of
        // these two asserts is therefore the point of the test: swapped, Status would no longer be
        // None.
        Assert.Equal(OperationStatus.None, op.Status); // nothing changes behind the main thread's back
        Assert.True(op.IsDone);
        Assert.Equal("Nächstes", op.Result!.GetLocalizedString("UIHudNext"));
    }

    /// <summary>
    /// The cases are an absent file, text that is not JSON, a root that is not an object, a value
    /// that is not a string, and a duplicate key.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("not json {")]
    [InlineData("[\"an\", \"array\"]")]
    [InlineData("{\"UIHudNext\": 5}")]
    [InlineData("{\"A\": \"x\", \"A\": \"y\"}")]
    public void A_missing_or_broken_file_fails_the_load_with_a_message(string content)
    {
        var folder = Directory.CreateTempSubdirectory("hh-l10n-");
        try
        {
            // The table folder is created even for "missing", so only the file is absent and the
            // later rewrite has a place to go.
            Directory.CreateDirectory(Path.Combine(folder.FullName, "UIText"));
            if (content != "missing") File.WriteAllText(Path.Combine(folder.FullName, "UIText", "fr.json"), content);
            LocalizationService.TableSource = new FileStringTableSource(folder.FullName);

            var op = LocalizationService.GetTableAsync("UIText", L("fr"));
            FramesUntil(() => op.IsDone);

            Assert.Equal(OperationStatus.Failed, op.Status);
            Assert.Null(op.Result);
            Assert.False(string.IsNullOrWhiteSpace(op.Error));

            // A failure is not kept: once the file is mended the next request loads it.
            File.WriteAllText(Path.Combine(folder.FullName, "UIText", "fr.json"), "{\"UIHudNext\": \"Suivant\"}");
            var retry = LocalizationService.GetTableAsync("UIText", L("fr"));
            FramesUntil(() => retry.IsDone);
            Assert.Equal("Suivant", retry.Result!.GetLocalizedString("UIHudNext"));
        }
        finally { folder.Delete(true); }
    }

    [Fact]
    public void Names_that_leave_the_table_folder_are_refused()
    {
        // The refusal arrives as a failed operation with a message, not as an exception from
        // GetTableAsync, so callers handle it like any other failed load.
        var op = LocalizationService.GetTableAsync("../../etc", L("en"));
        FramesUntil(() => op.IsDone);
        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Contains("not a table or locale name", op.Error);
    }
}
