/*
 * Checks how Device.SystemLanguageFrom picks a language tag from POSIX locale variables, and that
 * SaveData.MapSystemLanguage understands the result. Variables are supplied through a lookup
 * function, so the environment of the test process plays no part.
 */
using HeapHustle.Persistence;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform;

public class SystemLanguageTests
{
    /// <summary>Variables as "NAME=value;NAME=value".</summary>
    [Theory]
    [InlineData("", "en")]
    [InlineData("LANG=de_DE.UTF-8", "de-DE")]
    [InlineData("LANG=en_US.UTF-8;LC_MESSAGES=fr_FR.UTF-8", "fr-FR")]
    [InlineData("LANG=en_US.UTF-8;LC_MESSAGES=fr_FR.UTF-8;LC_ALL=ja_JP.UTF-8", "ja-JP")]
    [InlineData("LANG=en_US.UTF-8;LC_ALL=ko_KR.UTF-8;LANGUAGE=pt_BR:de", "pt-BR")]
    [InlineData("LANG=ru_RU.UTF-8;LANGUAGE=", "ru-RU")]
    [InlineData("LANG=ru_RU.UTF-8;LANGUAGE=:zh_TW:en", "zh-TW")]
    [InlineData("LC_ALL=C;LANG=it_IT.UTF-8", "en")]
    [InlineData("LC_ALL=;LC_MESSAGES=;LANG=es_ES@euro", "es-ES")]
    [InlineData("LANG=POSIX", "en")]
    public void The_system_language_follows_the_posix_order(string variables, string expected)
    {
        // Splitting at the first "=" into two parts keeps "LANGUAGE=" as a variable with an empty
        // value. Such a value is passed over like an unset one, whereas "LC_ALL=C" ends the search
        // with "en" even though LANG is set.
        var env = variables.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => v.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // A variable the row does not name comes back as null, meaning unset.
        Assert.Equal(expected, Device.SystemLanguageFrom(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void Each_result_maps_to_a_display_language()
    {
        Assert.Equal("zh-TW", SaveData.MapSystemLanguage(Device.SystemLanguageFrom(n => n == "LANGUAGE" ? "zh_TW" : null)));
        Assert.Equal("pt", SaveData.MapSystemLanguage(Device.SystemLanguageFrom(n => n == "LC_MESSAGES" ? "pt_BR.UTF-8" : null)));
    }
}
