/*
 * Holds the sample texts shared by the language, raster and contact-sheet tests, so a sentence
 * added here is picked up by all of them, and the sheet takes its height from the number of
 * entries.
 */
namespace HeapHustle.Tests.Platform.Text;

/// <summary>One real line of game text in each of the twelve languages.</summary>
public static class Sentences
{
    public static readonly (string Code, string Text)[] All =
    [
        ("en", "Draw lines to hold the pile!"),
        ("ja", "線を描いて、山が崩れないように支えよう！"),
        ("ko", "선을 그려서 더미가 무너지지 않게 하세요!"),
        ("zh-CN", "画线撑住这堆东西，别让它掉进海里！"),
        ("zh-TW", "畫線撐住這堆東西，別讓它掉進海裡！"),
        ("de", "Zeichne Linien, damit der Stapel hält – höher ist größer!"),
        ("fr", "Trace des lignes pour que la pile tienne, ça glisse déjà !"),
        ("es", "¡Dibuja líneas para sostener la pila! ¿Llegarás más alto?"),
        ("it", "Disegna linee per tenere su la pila: più in alto è già così!"),
        ("pt", "Desenhe linhas para segurar a pilha! Não deixe cair no mar."),
        ("ru", "Рисуй линии, чтобы удержать груду! Выше — значит лучше."),
        ("ar", "ارسم خطوطًا لتثبيت الكومة! النتيجة 120 نقطة"),
    ];

    /// <summary>
    /// Turns the pairs into the object arrays that xUnit's MemberData needs; their order must match
    /// the test's parameters, code and then text.
    /// </summary>
    public static IEnumerable<object[]> Rows() => All.Select(s => new object[] { s.Code, s.Text });
}
