/*
 * Pins where WrappedText.Wrap breaks lines, using a measure of one unit per character, so a width
 * of 9 takes "one two" but not "one two three".
 */
using Skyfowl.Consent;

namespace Skyfowl.Game.Tests.Consent;

public sealed class WrappedTextTests
{
    [Theory]
    [InlineData("one two three four", 9f, "one two\nthree\nfour")]
    [InlineData("  spaced   out\n\n  lines  ", 20f, "spaced out\nlines")]
    [InlineData("abcdefghij klm", 4f, "abcd\nefgh\nij\nklm")]
    [InlineData("", 10f, "")]
    public void Breaks_at_blanks_within_the_width(string source, float width, string wrapped) =>
        Assert.Equal(wrapped, WrappedText.Wrap(source, width, line => line.Length));
}
