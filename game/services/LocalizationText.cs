using System.Xml;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The game's text table: every visible text is looked up by key in the current language ("EN" or
/// "RU") from the XML resource content/texts/LocalizationText.xml. Class-wide; main thread only.
/// </summary>
public static class LocalizationText
{
    /// <summary>Where the text resource lives under the content folder.</summary>
    public const string ResourcePath = "texts/LocalizationText.xml";

    static readonly Dictionary<string, string> _content = new();
    static string _language = "EN";

    /// <summary>The table, built from the resource when it is empty.</summary>
    static Dictionary<string, string> Content
    {
        get
        {
            if (_content.Count == 0) CreateContent();
            return _content;
        }
    }

    public static string GetText(string key)
    {
        if (Content.TryGetValue(key, out var text) && !string.IsNullOrEmpty(text)) return text;
        return key + "[" + _language + "] No Text defined";
    }

    public static string GetLanguage() => _language;

    public static void SetLanguage(string language)
    {
        if (language == _language) return;
        _language = language;
        CreateContent();
    }

    /// <summary>Forgets the table and returns to English (a new run, or tests).</summary>
    public static void Reset()
    {
        _content.Clear();
        _language = "EN";
    }

    static void CreateContent()
    {
        _content.Clear();
        XmlDocument doc;
        try
        {
            doc = new XmlDocument { XmlResolver = null };
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreWhitespace = true };
            using var reader = XmlReader.Create(new StringReader(ReadResource()), settings);
            doc.Load(reader);
        }
        catch (Exception ex) when (ex is XmlException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Text resource '{ResourcePath}' cannot be read: {ex.Message}");
            return;
        }
        // The root is the node after the XML declaration; its first child holds the entries.
        if (doc.ChildNodes.Count < 2 || doc.ChildNodes[1] is not XmlElement root || root.FirstChild is not XmlElement container)
        {
            Log.Error($"Text resource '{ResourcePath}' has no root element with an entry container after the declaration.");
            return;
        }
        AddContent(container);
    }

    static void AddContent(XmlNode container)
    {
        foreach (XmlNode node in container.ChildNodes)
        {
            if (node.LocalName != "TextKey") continue;
            var key = node.Attributes?["name"]?.Value;
            if (key is null) continue;
            XmlNode? textNode = null;
            foreach (XmlNode child in node.ChildNodes)
                if (child.LocalName == _language) { textNode = child; break; }
            if (textNode is null) continue;
            var text = textNode.InnerText;
            if (!_content.ContainsKey(key))
            {
                if (string.IsNullOrEmpty(text)) text = "No Text for " + key + " found";
                _content.Add(key, text);
            }
            else
            {
                _content.Remove(key);
                _content.Add(key, key + " has been found multiple times in the XML allowed only once!");
            }
        }
    }

    static string ReadResource()
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException("No running engine to read texts from.");
        return rt.Content.ReadText(ResourcePath);
    }
}
