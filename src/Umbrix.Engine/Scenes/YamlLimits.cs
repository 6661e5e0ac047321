using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Umbrix.Engine;

/// <summary>
/// A first pass over a YAML text, event by event and without recursion, before the node tree is
/// built. The tree builder and everything that walks the tree afterwards recurse once per level,
/// so a file nested thousands deep would overflow the stack and end the process; an alias names
/// its anchor's node again, so a small file of aliases of aliases stands for billions of values
/// once something walks it; and a few broken texts make the reader fail without a place. Each is
/// refused here with the line and column where it shows.
/// </summary>
internal static class YamlLimits
{
    /// <summary>
    /// Lists and mappings inside each other. An object with children costs two levels, a component
    /// field three or four; the shipped files stay well under twenty.
    /// </summary>
    public const int MaxDepth = 128;

    /// <summary>How many values the aliases of one file may add when expanded.</summary>
    public const long MaxAliasExpansion = 100_000;

    sealed class Open(Mark start, bool mapping, bool flow, string? anchor)
    {
        public Mark Start = start;
        public readonly bool Mapping = mapping, Flow = flow;
        public readonly string? Anchor = anchor;
        public long Values;
        public int Entries;
        public Mark LastEntry = start;
    }

    /// <summary>Null when the text is within the limits and readable; else the fault and where it is.</summary>
    public static (Mark Where, string Message)? Check(string text)
    {
        var scanner = new Scanner(new StringReader(text));
        var parser = new Parser(scanner);
        var open = new Stack<Open>();
        var anchored = new Dictionary<string, long>(StringComparer.Ordinal);
        long expansion = 0;
        try
        {
            while (parser.MoveNext())
            {
                var ev = parser.Current!;
                switch (ev)
                {
                    case MappingStart or SequenceStart:
                    {
                        if (open.Count >= MaxDepth)
                            return (ev.Start, $"lists and mappings are nested deeper than {MaxDepth} levels");
                        Entry(open, ev.Start);
                        var node = (NodeEvent)ev;
                        bool flow = ev is MappingStart m ? m.Style == MappingStyle.Flow : ((SequenceStart)ev).Style == SequenceStyle.Flow;
                        open.Push(new Open(ev.Start, ev is MappingStart, flow, node.Anchor.IsEmpty ? null : node.Anchor.Value));
                        break;
                    }
                    case MappingEnd or SequenceEnd:
                    {
                        var done = open.Pop();
                        // The reader can close a mapping on a key with no value ("- : X"); the
                        // tree builder then fails without saying where.
                        if (done.Mapping && done.Entries % 2 == 1)
                            return (done.LastEntry, "a mapping entry here has a key but no value (or a value but no key)");
                        long values = done.Values + 1;
                        if (done.Anchor != null) anchored[done.Anchor] = values;
                        Add(open, values);
                        break;
                    }
                    case Scalar s:
                        Entry(open, ev.Start);
                        if (!s.Anchor.IsEmpty) anchored[s.Anchor.Value] = 1;
                        Add(open, 1);
                        break;
                    case AnchorAlias a:
                    {
                        Entry(open, ev.Start);
                        // An alias to an anchor not seen (yet) is left to the tree builder to report.
                        long values = anchored.TryGetValue(a.Value.Value, out long n) ? n : 1;
                        expansion += values;
                        if (expansion > MaxAliasExpansion)
                            return (ev.Start, $"aliases expand to more than {MaxAliasExpansion:N0} values; write the values out or use a prefab");
                        Add(open, values);
                        break;
                    }
                }
            }
        }
        catch (YamlException)
        {
            // The tree builder reads the same text again and reports this one with its own words.
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            foreach (var o in open)
                if (o.Flow)
                    return (o.Start, $"the {(o.Mapping ? "mapping opened with {" : "list opened with [")} here is not closed before {Describe(scanner.CurrentPosition)}");
            return (scanner.CurrentPosition, "the text cannot be read from here on");
        }
        return null;
    }

    static string Describe(Mark at) => $"line {at.Line}, column {at.Column}";

    static void Entry(Stack<Open> open, Mark at)
    {
        if (open.Count == 0) return;
        var top = open.Peek();
        top.Entries++;
        if (top.Entries % 2 == 1) top.LastEntry = at;
    }

    static void Add(Stack<Open> open, long values)
    {
        if (open.Count > 0) open.Peek().Values += values;
    }
}
