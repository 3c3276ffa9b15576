using System.Xml;

namespace Skyfowl.Consent;

/// <summary>
/// The six texts of a consent document: the first element of each name anywhere in it, its inner text.
/// The reader allows no DTD and resolves nothing, so no entity is ever fetched or expanded.
/// </summary>
public sealed record ConsentTexts(string TitleText, string Text1, string Text2, string YesText, string NoText, string EnableCheck)
{
    public static readonly string[] ElementNames = ["titleText", "text1", "text2", "yesText", "noText", "enableCheck"];

    /// <summary>
    /// The texts, or null with the reader's reason. The XML reader's code (over a megabyte) loads only here,
    /// when a document has come, not with the dialog that asks for one.
    /// </summary>
    public static ConsentTexts? TryParse(byte[] document, out string? error)
    {
        try
        {
            error = null;
            return Parse(document);
        }
        catch (XmlException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The texts, or an <see cref="XmlException"/> for a document that does not parse or lacks one of the six.</summary>
    public static ConsentTexts Parse(byte[] document)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = ConsentFetch.MaxBodyBytes * 2L,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new MemoryStream(document, writable: false), settings))
        {
            doc.Load(reader);
        }

        var texts = new string[ElementNames.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            var element = doc.GetElementsByTagName(ElementNames[i])[0]
                ?? throw new XmlException("the consent document has no " + ElementNames[i] + " element");
            // The switch must read exactly "yes"; only the five texts shown are trimmed.
            texts[i] = i < 5 ? element.InnerText.Trim() : element.InnerText;
        }

        return new ConsentTexts(texts[0], texts[1], texts[2], texts[3], texts[4], texts[5]);
    }
}
