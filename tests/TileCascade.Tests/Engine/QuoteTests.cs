namespace TileCascade.Tests.Engine;

public class QuoteTests
{
    public static TheoryData<string, string> Texts => new()
    {
        { "plain words", "plain words" },
        { "two\nlines\r\tand a tab", "two\\nlines\\r\\tand a tab" },
        { "\u001b[31mred\u0007", "\\u001B[31mred\\u0007" },
        { "right\u202Eto left", "right\\u202Eto left" }, // reorders what follows on a terminal
        { "é 日本 😀", "é 日本 😀" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ControlAndInvisibleCharactersAreWrittenOut(string text, string quoted) => Assert.Equal(quoted, Quote.Cut(text));

    // Not in the table: a test case's text cannot carry a lone surrogate.
    [Fact]
    public void ALoneSurrogateIsWrittenOut() => Assert.Equal("lone \\uD800 half", Quote.Cut("lone \ud800 half"));

    [Theory]
    [InlineData("0123456789", "0123456789")]
    [InlineData("0123456789x", "0123456789… (11 characters)")]
    [InlineData("012345678😀", "012345678… (11 characters)")] // never half a character
    public void LongTextIsCutWithItsLengthSaid(string text, string quoted) => Assert.Equal(quoted, Quote.Cut(text, 10));
}
