/*
 * Checks the site's fixed documents and its health report over HTTP, starting a fresh site for
 * each case. The tests look at media types and character set, then parse the consent files and
 * policy pages as XML to check the content that readers depend on.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Xml;

namespace Skyfowl.Site.Tests;

public sealed class SiteTests
{
    [Theory]
    [InlineData("/gdpr/cst.xml", "application/xml")]
    [InlineData("/gdpr/att.xml", "application/xml")]
    [InlineData("/links/policy.html?app=skyfowl", "text/html")]
    [InlineData("/links/ads.html?app=skyfowl", "text/html")]
    [InlineData("/", "text/html")]
    public async Task Serves_each_document_with_its_type(string path, string type)
    {
        await using var site = await RunningSite.StartAsync();
        using var response = await site.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        // The character set is required for the XML files as well as the pages, so dropping it
        // from either kind fails.
        Assert.Equal("utf-8", response.Content.Headers.ContentType?.CharSet);
        Assert.NotEmpty(await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("/gdpr/cst.xml")]
    [InlineData("/gdpr/att.xml")]
    public async Task Consent_documents_carry_the_six_texts_and_switch_the_dialog_on(string path)
    {
        await using var site = await RunningSite.StartAsync();
        var doc = new XmlDocument();
        doc.LoadXml(await site.Client.GetStringAsync(path));
        // These five texts must be non-blank, and the sixth, enableCheck, is checked separately
        // for its exact value. A missing element yields null and fails the same way, with its name
        // as the message.
        foreach (var name in new[] { "titleText", "text1", "text2", "yesText", "noText" })
        {
            Assert.False(string.IsNullOrWhiteSpace(doc.GetElementsByTagName(name)[0]?.InnerText), name);
        }

        Assert.Equal("yes", doc.GetElementsByTagName("enableCheck")[0]?.InnerText);
    }

    /// <summary>
    /// The pages are requested here without the app query used above, so they must be served with
    /// or without it.
    /// </summary>
    [Theory]
    [InlineData("/links/policy.html", "GDPR_npa", "How to reset")]
    [InlineData("/links/ads.html", "house ad", "Changing your answer")]
    public async Task Policy_pages_are_readable_html_with_the_facts(string path, string fact, string heading)
    {
        await using var site = await RunningSite.StartAsync();
        string html = await site.Client.GetStringAsync(path);
        // Well-formed enough for an XML reader: the in-game reader view has no patience for tag soup either.
        var doc = new XmlDocument { XmlResolver = null };
        // XmlReader prohibits a DTD by default and would throw on an HTML doctype, so it is told
        // to skip it. Unclosed tags still make the load fail.
        doc.Load(XmlReader.Create(new StringReader(html), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore }));
        Assert.Contains(fact, html, StringComparison.Ordinal);
        // The heading must match the whole text of an h2, while the fact may appear anywhere in
        // the source.
        Assert.Contains(doc.GetElementsByTagName("h2").Cast<XmlNode>(), h => h.InnerText == heading);
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task Health_reports_the_leaderboard()
    {
        await using var site = await RunningSite.StartAsync();
        // GetStringAsync throws on an error status, so this line also requires a successful
        // answer.
        using var doc = JsonDocument.Parse(await site.Client.GetStringAsync("/health"));
        Assert.Equal("ok", doc.RootElement.GetProperty("status").GetString());
        Assert.Equal("ok", doc.RootElement.GetProperty("leaderboard").GetString());
    }
}
