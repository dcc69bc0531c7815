/*
 * Checks the shipped translation files on disk, without the game's own loader. LocalizationDir
 * finds the assets folder above the test binaries, ReadEntries parses one table strictly, and
 * Table turns the entries into a dictionary for lookups. The theories run once per language and
 * hold each table against English: the same keys, the same placeholders and text in the right
 * script. English itself is held against the keys and arguments listed here, so a new placeholder
 * needs an entry in Arguments as well as in every table.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using SmartFormat;

namespace HeapHustle.Tests.Localization;

/// <summary>
/// The shipped "UIText" tables: one flat JSON object per language, all with the English key set and the
/// English placeholders, so that a lookup never misses in one language and a format never loses an argument.
/// </summary>
public class LocaleTablesTests
{
    /// <summary>The languages in the order the language screen lists them.</summary>
    static readonly string[] FixedOrder = ["en", "ja", "ko", "zh-CN", "zh-TW", "de", "fr", "es", "it", "pt", "ru", "ar"];

    /// <summary>
    /// One case per language, so a failure names the table at fault.
    /// </summary>
    public static TheoryData<string> Codes()
    {
        var data = new TheoryData<string>();
        foreach (var code in FixedOrder) data.Add(code);
        return data;
    }

    /// <summary>
    /// Matches an opening brace up to the next closing one with no brace between, such as {0}. A
    /// lone brace is not matched and is left for the stray brace check.
    /// </summary>
    static readonly Regex Placeholder = new(@"\{[^{}]*\}", RegexOptions.Compiled);

    /// <summary>
    /// Walks up from the folder of the test binaries until a parent holds the source assets, so it
    /// does not depend on the build's output depth. Lazy runs the search once and keeps the result,
    /// including an exception if nothing is found.
    /// </summary>
    static readonly Lazy<string> LocalizationDir = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "src", "HeapHustle", "assets");
            if (Directory.Exists(assets)) return Path.Combine(assets, "Localization");
        }
        throw new DirectoryNotFoundException("no src/HeapHustle/assets above " + AppContext.BaseDirectory);
    });

    static string TablePath(string code) => Path.Combine(LocalizationDir.Value, "UIText", code + ".json");

    /// <summary>Reads a table strictly: an object, string values only, no key twice (a plain dictionary read would keep the last silently).</summary>
    static List<KeyValuePair<string, string>> ReadEntries(string code)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(TablePath(code)));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        var entries = new List<KeyValuePair<string, string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // Add returns false for a name already seen, which is how a repeated key shows up.
            Assert.True(seen.Add(p.Name), $"{code}: key {p.Name} appears twice");
            Assert.True(p.Value.ValueKind == JsonValueKind.String, $"{code}: {p.Name} is not a string");
            entries.Add(new(p.Name, p.Value.GetString()!));
        }
        return entries;
    }

    /// <summary>
    /// ToDictionary would throw on a repeated key, but ReadEntries has already failed by then with
    /// a message that names the language.
    /// </summary>
    static Dictionary<string, string> Table(string code) =>
        ReadEntries(code).ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);

    /// <summary>
    /// Sorted, so a translation may change the word order: "{1} of {0}" gives {0}, {1}. Repeats are
    /// kept, so using a placeholder twice where English has it once counts as a difference.
    /// </summary>
    static List<string> Tokens(string text) =>
        Placeholder.Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void The_twelve_tables_exist_and_the_locale_list_keeps_the_fixed_order()
    {
        foreach (var code in FixedOrder) Assert.True(File.Exists(TablePath(code)), "missing table " + code);

        // Both sides are sorted because the order of a directory listing is not defined. A
        // thirteenth table fails here just as a missing one does.
        var shipped = Directory.GetFiles(Path.Combine(LocalizationDir.Value, "UIText"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        Assert.Equal(FixedOrder.Order(StringComparer.Ordinal), shipped);

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(LocalizationDir.Value, "locales.json")));
        var listed = doc.RootElement.EnumerateArray().Select(e => e.GetProperty("code").GetString()).ToArray();
        // Not sorted this time, since the order of the list is the thing under test.
        Assert.Equal(FixedOrder, listed);
        foreach (var e in doc.RootElement.EnumerateArray())
            Assert.False(string.IsNullOrWhiteSpace(e.GetProperty("nativeName").GetString()));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Table_is_an_object_of_non_empty_texts_with_exactly_the_english_keys(string code)
    {
        var entries = ReadEntries(code);
        foreach (var (key, text) in entries)
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code}: {key} is empty");

        var english = ReadEntries("en").Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
        var keys = entries.Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
        // Checked in both directions: first the keys this table lacks, then the keys English does
        // not have.
        Assert.Empty(english.Except(keys));
        Assert.Empty(keys.Except(english));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_entry_keeps_the_english_placeholders_and_formats_cleanly(string code)
    {
        var english = Table("en");
        var culture = CultureInfo.GetCultureInfo(code);
        foreach (var (key, text) in Table(code))
        {
            Assert.True(Tokens(english[key]).SequenceEqual(Tokens(text)),
                $"{code}: {key} has {string.Join(" ", Tokens(text))}, English has {string.Join(" ", Tokens(english[key]))}");

            // A stray brace outside a placeholder makes the formatter throw at run time.
            var literal = Placeholder.Replace(text, "");
            Assert.False(literal.Contains('{') || literal.Contains('}'), $"{code}: {key} has a stray brace");

            // Three arguments give the indices 0 to 2 a value each, so one call serves every key;
            // {1} becomes 56, for instance.
            var formatted = Smart.Format(culture, text, 1234, 56, " #HeapHustle");
            Assert.DoesNotContain("{", formatted);
        }
    }

    /// <summary>The arguments each key receives from the code; every key not listed receives none.</summary>
    static readonly Dictionary<string, (string[] Required, string[] Allowed)> Arguments = new()
    {
        ["UIHudBestScoreFormat"] = (["{0}"], ["{0}"]),
        ["UIHudCurrentScoreFormat"] = (["{0}"], ["{0}"]),
        ["ResultContinue"] = (["{0}"], ["{0}"]),
        ["ResultContinueNoCoin"] = (["{0}"], ["{0}"]),
        ["ResultContinueNoAd"] = (["{0}"], ["{0}"]),
        ["SystemCloudSaveMessage"] = (["{0}"], ["{0}"]),
        ["SystemShareNewRecordFormat"] = (["{2}"], ["{0}", "{1}", "{2}"]),
        ["SystemShareScoreFormat"] = (["{1}", "{2}"], ["{0}", "{1}", "{2}"]),
        ["UIAdReward"] = (["{0}"], ["{0}"]),
        ["UIShareCopied"] = (["{0}"], ["{0}"]),
        ["UIRankingPlayerFormat"] = (["{0}"], ["{0}"]),
        ["UIReplayMismatch"] = (["{0}"], ["{0}"]),
    };

    /// <summary>
    /// Yields ColorD01 to ColorD04, then the S, G and E groups, each number padded to two digits: 4
    /// + 12 + 12 + 8 = 36 keys.
    /// </summary>
    static IEnumerable<string> PenKeys()
    {
        foreach (var (group, count) in new[] { ("D", 4), ("S", 12), ("G", 12), ("E", 8) })
            for (var i = 1; i <= count; i++) yield return $"Color{group}{i:00}";
    }

    [Fact]
    public void English_table_holds_every_key_the_code_looks_up_with_the_arguments_it_passes()
    {
        var english = Table("en");
        string[] looked = ["UICommonButtonYes", "UICommonButtonNo", "UICommonButtonOK", "UIHudBestScoreFormat",
            "UIHudCurrentScoreFormat", "PvPDescription", "ResultGameClear", "ResultOutOfInk", "ResultContinue",
            "ResultContinueNoCoin", "ResultContinueNoAd", "SystemShareNewRecordFormat", "SystemShareScoreFormat",
            "SystemRatingRequestMessage", "SystemAppQuitMessage", "SystemCloudSaveMessage", "TutorialFailed",
            "ShopUnlockPenConfirm", "ShopSelectedRandomPen", "ShopMissingCoinConfirm", "SystemWatchVideoAd"];
        var pens = PenKeys().ToList();
        // Guards the generator, since a group lost from it would silently shorten the check below.
        Assert.Equal(36, pens.Count);
        foreach (var key in looked.Concat(pens)) Assert.True(english.ContainsKey(key), "missing key " + key);

        // Goes through the whole table and not just the keys looked up above, so a placeholder in
        // any unlisted key is caught.
        foreach (var (key, text) in english)
        {
            var tokens = Tokens(text);
            if (Arguments.TryGetValue(key, out var args))
            {
                // Required placeholders must occur, others may only come from the allowed set.
                // SystemShareScoreFormat needs {1} and {2} and may use {0}, while {3} would fail.
                foreach (var t in args.Required) Assert.Contains(t, tokens);
                foreach (var t in tokens) Assert.Contains(t, args.Allowed);
            }
            else Assert.True(tokens.Count == 0, $"{key} has a placeholder but the code passes no argument");
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Share_texts_end_with_the_hashtag_right_after_the_text(string code)
    {
        // The hashtag brings its own leading blank; a blank before it would double up.
        foreach (var key in new[] { "SystemShareNewRecordFormat", "SystemShareScoreFormat" })
        {
            var text = Table(code)[key];
            Assert.EndsWith("{2}", text);
            // The last three characters are {2}, so the fourth from the end is the one just before
            // it.
            Assert.False(char.IsWhiteSpace(text[^4]), $"{code}: {key} has a blank before the hashtag");
        }
    }

    /// <summary>
    /// The names in \p{Is...} are Unicode blocks known to .NET. The Latin languages can only be
    /// asked for some letter, so for them the comparison with English carries the weight.
    /// </summary>
    [Theory]
    [InlineData("ja", @"[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}]")]
    [InlineData("ko", @"\p{IsHangulSyllables}")]
    [InlineData("zh-CN", @"\p{IsCJKUnifiedIdeographs}")]
    [InlineData("zh-TW", @"\p{IsCJKUnifiedIdeographs}")]
    [InlineData("ru", @"\p{IsCyrillic}")]
    [InlineData("ar", @"\p{IsArabic}")]
    [InlineData("de", @"\p{L}")]
    [InlineData("fr", @"\p{L}")]
    [InlineData("es", @"\p{L}")]
    [InlineData("it", @"\p{L}")]
    [InlineData("pt", @"\p{L}")]
    public void Table_is_translated_into_its_own_script(string code, string script)
    {
        var english = Table("en");
        var table = Table(code);
        // Both limits are tested with whole-number products to avoid rounding. With 60 entries, at
        // most 6 may equal the English text and at least 54 must use the script.
        var copied = table.Count(e => e.Value == english[e.Key]);
        // One matching character is enough for an entry to count, so mixed texts with numbers or
        // Latin names still pass.
        var inScript = table.Count(e => Regex.IsMatch(e.Value, script));
        // Loan words ("OK", "Gold") may match English; a table copied from English would not pass.
        Assert.True(copied * 10 <= table.Count, $"{code}: {copied} of {table.Count} entries are the English text");
        Assert.True(inScript * 10 >= table.Count * 9, $"{code}: only {inScript} of {table.Count} entries use its script");
    }

    // Characters whose form differs between the two Chinese scripts (simplified, traditional).
    const string Simplified = "这们设图视频关门说长为个东时来画笔币选择获开线条纪录载戏级奖励乐语电击处复盖读风爱欢鲸蓝红绿黄极梦纹随机应从让进还发现点块实岛间满团员无论样钱买卖丽鱼气终结贴储览动轮对过边标题页网书车头话";
    /// <summary>
    /// A character that both scripts use must stay out of these two lists, or correct text would be
    /// rejected.
    /// </summary>
    const string Traditional = "這們設圖視頻關門說長為個東時來畫筆幣選擇獲開線條紀錄載戲級獎勵樂語電擊處複蓋讀風愛歡鯨藍紅綠黃極夢紋隨機應從讓進還發現點塊實島間滿團員無論樣錢買賣麗魚氣終結貼儲覽動輪對過邊標題頁網書車頭話";

    /// <summary>
    /// The lists are crossed on purpose: each table is searched for the characters of the other
    /// script.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", Traditional)]
    [InlineData("zh-TW", Simplified)]
    public void Chinese_tables_keep_to_their_own_script(string code, string foreign)
    {
        foreach (var (key, text) in Table(code))
        {
            // Collects every foreign character of the entry, so the message shows all that need
            // changing at once.
            var wrong = text.Where(c => foreign.Contains(c)).ToArray();
            Assert.True(wrong.Length == 0, $"{code}: {key} uses {new string(wrong)} of the other script");
        }
    }
}
