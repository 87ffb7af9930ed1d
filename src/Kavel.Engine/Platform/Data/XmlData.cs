using System.Xml;
using System.Xml.Linq;

namespace Kavel.Engine;

/// <summary>
/// Small readers over System.Xml.Linq for the game's XML tables (the localisation sheet): parse a text,
/// pick nodes by a slash path such as "Sheets/sheet/row", read an attribute by its position, a child
/// element by name, the child count and the inner text. Whitespace between elements is not a node.
/// </summary>
public static class XmlData
{
    static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
    };

    /// <summary>
    /// How deep elements may nest by default. The text table needs four levels (Sheets, sheet, row, one
    /// language's text); the rest is room for markup inside a text. Building a tree takes time growing
    /// with the square of its depth, so deeper documents are turned away before any tree is built.
    /// </summary>
    public const int DefaultMaxDepth = 16;

    /// <summary>
    /// The document; null (logged, naming <paramref name="source"/>) when the text is not XML or nests
    /// elements more than <paramref name="maxDepth"/> deep (the root element is depth 1).
    /// </summary>
    public static XDocument? Parse(string text, string source = "XML text", int maxDepth = DefaultMaxDepth)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error($"Parsing {source} failed: the text is empty");
            return null;
        }
        try
        {
            if (DeeperThan(text, maxDepth))
            {
                Log.Error($"Parsing {source} failed: elements nest more than {maxDepth} deep");
                return null;
            }
            using var reader = XmlReader.Create(new StringReader(text), Settings);
            return XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            Log.Error($"Parsing {source} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>One pass of the reader, no tree: stops at the first element deeper than allowed.</summary>
    static bool DeeperThan(string text, int maxDepth)
    {
        using var reader = XmlReader.Create(new StringReader(text), Settings);
        while (reader.Read())
            if (reader.NodeType == XmlNodeType.Element && reader.Depth >= maxDepth) return true;
        return false;
    }

    /// <summary>
    /// The elements reached by the slash path from <paramref name="start"/>, in document order: from a
    /// document, "Sheets/sheet/row" is every "row" in every "sheet" of the root "Sheets". "*" matches any name.
    /// </summary>
    public static List<XElement> SelectNodes(this XContainer start, string path)
    {
        var current = new List<XContainer> { start };
        var next = new List<XContainer>();
        foreach (var step in (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            next.Clear();
            foreach (var node in current)
                foreach (var child in node.Elements())
                    if (step == "*" || child.Name.LocalName == step) next.Add(child);
            (current, next) = (next, current);
        }
        var result = new List<XElement>(current.Count);
        foreach (var node in current)
            if (node is XElement e) result.Add(e);
        return result;
    }

    /// <summary>The value of the element's attribute at that position; "" when there is none.</summary>
    public static string AttributeValue(this XElement element, int index)
    {
        int i = 0;
        foreach (var attribute in element.Attributes())
        {
            if (attribute.IsNamespaceDeclaration) continue;
            if (i++ == index) return attribute.Value;
        }
        return "";
    }

    /// <summary>The first child element of that name, or null.</summary>
    public static XElement? Child(this XElement element, string name)
    {
        foreach (var child in element.Elements())
            if (child.Name.LocalName == name) return child;
        return null;
    }

    /// <summary>The number of child nodes (elements, texts, comments).</summary>
    public static int ChildCount(this XElement element) => element.Nodes().Count();

    /// <summary>All text inside the element, nested elements' included.</summary>
    public static string InnerText(this XElement element) => element.Value;
}
