/*
 * Feeds XML strings as UTF-8 bytes to ConsentTexts.Parse and checks the six texts it returns or
 * the XmlException it throws. The inputs are the good document from ConsentFetchTests, edited
 * copies of it, and broken or hostile ones. Only the entity test needs a server, to see whether
 * parsing causes a request.
 */
using System.Text;
using System.Xml;
using Skyfowl.Consent;

namespace Skyfowl.Game.Tests.Consent;

public sealed class ConsentTextsTests
{
    private static ConsentTexts Parse(string xml) => ConsentTexts.Parse(Encoding.UTF8.GetBytes(xml));

    [Fact]
    public void Reads_the_first_of_each_element_anywhere_trimmed()
    {
        // The extra title comes later and one level deeper, so "Ads, please?" in the result shows
        // that the first match wins.
        var texts = Parse(ConsentFetchTests.Good.Replace("</doc>", "<more><titleText>second title</titleText></more></doc>", StringComparison.Ordinal));
        Assert.Equal(new ConsentTexts("Ads, please?", "First text", "Second text", "SURE", "NOPE", "yes"), texts);
    }

    /// <summary>
    /// The last row is well formed but has no enableCheck: a missing element throws just as bad
    /// syntax does.
    /// </summary>
    [Theory]
    [InlineData("<doc><titleText>t</titleText>")]
    [InlineData("not xml at all")]
    [InlineData("")]
    [InlineData("<doc><titleText>t</titleText><text1>a</text1><text2>b</text2><yesText>y</yesText><noText>n</noText></doc>")]
    public void A_broken_or_short_document_is_refused(string xml) => Assert.ThrowsAny<XmlException>(() => Parse(xml));

    [Fact]
    public void The_switch_is_read_as_it_stands()
    {
        // Unlike the other texts, the switch keeps its spaces, so " yes " stays different from
        // "yes".
        var spaced = Parse(ConsentFetchTests.Good.Replace("<enableCheck>yes</enableCheck>", "<enableCheck> yes </enableCheck>", StringComparison.Ordinal));
        Assert.Equal(" yes ", spaced.EnableCheck);
    }

    [Fact]
    public async Task An_entity_never_reads_a_file_or_another_address()
    {
        string secret = Path.Combine(Path.GetTempPath(), "skyfowl-secret-" + Guid.NewGuid().ToString("N") + ".txt");
        await File.WriteAllTextAsync(secret, "TOP SECRET");
        await using var other = LoopbackServer.Document("STOLEN");
        try
        {
            string xml = $"""
                <?xml version="1.0"?>
                <!DOCTYPE doc [
                  <!ENTITY file SYSTEM "file://{secret}">
                  <!ENTITY web SYSTEM "{other.Url("/leak")}">
                ]>
                <doc><titleText>&file;</titleText><text1>&web;</text1><text2>b</text2><yesText>y</yesText><noText>n</noText><enableCheck>yes</enableCheck></doc>
                """;
            Assert.ThrowsAny<XmlException>(() => Parse(xml));
            // A request sent in the background would need a moment to arrive, so the list is
            // checked only after a wait.
            await Task.Delay(200);
            Assert.Empty(other.Requests);
        }
        finally
        {
            File.Delete(secret);
        }
    }
}
