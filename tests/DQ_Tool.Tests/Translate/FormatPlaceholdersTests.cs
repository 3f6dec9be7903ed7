/*
 * Holds the placeholder reader to the behaviour of string.Format. A table fixes known texts with
 * their indices in ascending order, and a random test then compares the reader with the real
 * formatter on both acceptance and the arguments shown.
 */
using System.Globalization;
using CsCheck;
using DQ_Tool.Translate;

namespace DQ_Tool.Tests.Translate;

public class FormatPlaceholdersTests
{
    [Theory]
    [InlineData("Stages {0}–{1} are now unlocked!", true, "0 1")]
    [InlineData("{1} von {0}, {1}", true, "0 1")]
    [InlineData("{0:D2} / {1,3}", true, "0 1")]
    [InlineData("{{0}} stays a brace", true, "")]
    [InlineData("{{{0}}}", true, "0")]
    [InlineData("No placeholder", true, "")]
    [InlineData("Lone { brace", false, "")]
    [InlineData("Lone } brace", false, "")]
    [InlineData("{}", false, "")]
    [InlineData("{a}", false, "")]
    [InlineData("{0", false, "")]
    [InlineData("{0,}", false, "")]
    [InlineData("{100}", false, "")]
    [InlineData("{0011:x:}-", true, "11")]
    public void Reads_the_indices_or_refuses_what_string_Format_would_refuse(string text, bool ok, string indices)
    {
        Assert.Equal(ok, FormatPlaceholders.TryRead(text, out SortedSet<int> found));
        if (ok) Assert.Equal(indices, string.Join(" ", found));
    }

    [Fact]
    public void Agrees_with_string_Format_on_which_texts_work_and_which_arguments_they_show()
    {
        // The alphabet is limited to characters that matter in a format item, so short random
        // texts hit braces, alignments and format parts often.
        Gen.String[Gen.Char["{}01 ,:-x"], 0, 12].Sample(text =>
        {
            bool ok = FormatPlaceholders.TryRead(text, out SortedSet<int> found);
            // With 100 arguments the highest usable index is 99, so "{100}" fails in string.Format
            // just as the reader refuses it. The angle brackets keep <1> from being found inside
            // <11>, and random text cannot contain them by itself.
            object[] markers = Enumerable.Range(0, 100).Select(i => (object)("<" + i + ">")).ToArray();
            string? formatted = null;
            try { formatted = string.Format(CultureInfo.InvariantCulture, text, markers); }
            catch (FormatException) { }

            Assert.Equal(formatted != null, ok);
            if (formatted == null) return;
            var shown = new SortedSet<int>(Enumerable.Range(0, 100).Where(i => formatted.Contains("<" + i + ">")));
            Assert.Equal(shown, found);
        }, iter: 3000);
    }
}
