namespace Kestra.Services.Tests.Text;

public class ArabicShaperTests
{
    /// <summary>Code points written as hex, so the expected display forms can be read.</summary>
    static string U(string hex) => string.Concat(hex.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(h => h.Length == 1 ? h : ((char)Convert.ToInt32(h, 16)).ToString()));

    [Theory]
    // isolated, initial + final, medial
    [InlineData("ب", "FE8F")]
    [InlineData("بب", "FE90 FE91")]
    [InlineData("ببب", "FE90 FE92 FE91")]
    [InlineData("سهل", "FEDE FEEC FEB3")]
    // right-joining letters break the word after them
    [InlineData("دار", "FEAD FE8D FEA9")]
    [InlineData("المستوى", "FEEF FEEE FE98 FEB4 FEE4 FEDF FE8D")]
    // lam-alef: alone, joined to the letter before, with hamza
    [InlineData("لا", "FEFB")]
    [InlineData("سلام", "FEE1 FEFC FEB3")]
    [InlineData("الأول", "FEDD FEED FEF7 FE8D")]
    // a vowel mark stays on its letter and doesn't break the join
    [InlineData("بَب", "FE90 FE91 064E")]
    // hamza joins nothing
    [InlineData("ماء", "FE80 FE8E FEE3")]
    public void Letters_take_their_contextual_forms_and_the_word_reads_right_to_left(string word, string shown)
        => Assert.Equal(U(shown), ArabicShaper.Shape(word));

    [Theory]
    // numbers and Latin runs keep their own order inside the right-to-left line
    [InlineData("لديك 5 نقاط", "FEC1 FE8E FED8 FEE7 _ 5 _ FEDA FEF3 FEAA FEDF")]
    [InlineData("المستوى 12", "1 2 _ FEEF FEEE FE98 FEB4 FEE4 FEDF FE8D")]
    [InlineData("مرحبا Kestra 2", "K e s t r a _ 2 _ FE8E FE92 FEA3 FEAE FEE3")]
    [InlineData("سهل 3.5", "3 . 5 _ FEDE FEEC FEB3")]
    // brackets outside those runs are mirrored
    [InlineData("(سهل)", "( FEDE FEEC FEB3 )")]
    // each line on its own
    [InlineData("سهل\nصعب", "FEDE FEEC FEB3 000A FE90 FECC FEBB")]
    public void Mixed_lines_keep_numbers_and_latin_left_to_right(string text, string shown)
        => Assert.Equal(U(shown.Replace("_", "0020")), ArabicShaper.Shape(text));

    [Theory]
    [InlineData("Single Match")]
    [InlineData("Level: 12 (x)")]
    [InlineData("")]
    public void Text_without_arabic_is_left_as_it_is(string text) => Assert.Same(text, ArabicShaper.Shape(text));

    [Fact]
    public void Null_gives_empty() => Assert.Equal("", ArabicShaper.Shape(null));
}
