using System.Text;
using Sipario.Engine.Logging;

namespace Sipario.Game.Tools.ConversationText;

/// <summary>A syntax error of a conversation script, with its 1-based line and column.</summary>
public sealed record ScriptSyntaxError(string Message, int Line, int Column)
{
    public override string ToString() => $"Syntax error {Message} at line {Line}, {Column}";
}

/// <summary>
/// Reads the writers' conversation script into conversations of nodes and links. One statement
/// per line (lines end at "\n", "\r\n" or a lone "\r"): "#id title" starts a conversation, "//"
/// a comment, "{" a sequence, "!" a Lua script and "@Name = value" a field for the previous
/// entry, "[Name]" opens or closes a branch, and "Actor: text {sequence} |conditions|" is an
/// entry; in its text "\{", "\|" and "\\" stand for the character itself. Nothing is cut or
/// dropped: text the grammar cannot place is a syntax error, and a syntax error stops parsing
/// and gives an empty result. Time is linear in the length of the script, however deep its
/// branches nest.
/// </summary>
public sealed class ConversationParser
{
    private readonly Log? log;
    private readonly List<Branch> open = new();

    private List<ParsedConversation> conversations = new();
    private ParsedConversation? current;
    private ActorAliases? aliases;
    private int lastNodeId;
    private StringBuilder? pendingComment;
    private (int Line, int Column)? longCommentStart;
    private string? pendingMenuText;
    private int lineNumber;

    public ConversationParser(Log? log = null) => this.log = log;

    /// <summary>The error that stopped the last parse; null when it succeeded.</summary>
    public ScriptSyntaxError? LastError { get; private set; }

    private Branch Active => open[^1];

    private int Depth => open.Count - 1;

    public List<ParsedConversation> ParseConversations(string conversationString, ActorAliases? abbreviationList)
    {
        Reset(abbreviationList);
        try
        {
            var start = 0;
            while (start <= conversationString.Length)
            {
                var end = conversationString.AsSpan(start).IndexOfAny('\n', '\r');
                var length = end < 0 ? conversationString.Length - start : end;
                lineNumber++;
                ParseLine(conversationString.Substring(start, length));
                start += length + 1;
                if (end >= 0 && conversationString[start - 1] == '\r' && start < conversationString.Length && conversationString[start] == '\n')
                {
                    start++;
                }
            }

            if (longCommentStart is { } comment)
            {
                throw new SyntaxException("The comment is not closed with \"//\".", comment.Column, comment.Line);
            }

            CheckBranchesClosed();
            foreach (var conversation in conversations)
            {
                conversation.AutoFillActorNames();
            }

            return conversations;
        }
        catch (SyntaxException ex)
        {
            LastError = new ScriptSyntaxError(ex.Message, ex.Line ?? lineNumber, ex.Column);
            log?.Warning(LastError.ToString());
            return new List<ParsedConversation>();
        }
    }

    private void Reset(ActorAliases? abbreviationList)
    {
        conversations = new List<ParsedConversation>();
        current = null;
        aliases = abbreviationList;
        ResetBranches();
        pendingComment = null;
        longCommentStart = null;
        LastError = null;
        lineNumber = 0;
    }

    private void ResetBranches()
    {
        lastNodeId = 0;
        open.Clear();
        open.Add(new Branch("Main", 0, 0));
        pendingMenuText = null;
    }

    private void ParseLine(string raw)
    {
        if (longCommentStart is not null)
        {
            ContinueLongComment(raw);
            return;
        }

        var start = SkipBlanks(raw, 0);
        if (start >= raw.Length)
        {
            return;
        }

        switch (raw[start])
        {
            case '#':
                ParseConversationLine(raw, start);
                break;
            case '/':
                ParseComment(raw, start);
                break;
            case '{':
                ParseSequenceLine(raw, start);
                break;
            case '!':
                ParseScriptLine(raw, start);
                break;
            case '@':
                ParseFieldLine(raw, start);
                break;
            case '[':
                ParseTag(raw, start);
                break;
            default:
                ParseEntry(raw, start);
                break;
        }
    }

    private void ParseConversationLine(string raw, int start)
    {
        var at = SkipBlanks(raw, start + 1);
        var digitsEnd = at;
        while (digitsEnd < raw.Length && char.IsAsciiDigit(raw[digitsEnd]))
        {
            digitsEnd++;
        }

        if (digitsEnd == at || !int.TryParse(raw.AsSpan(at, digitsEnd - at), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
        {
            throw new SyntaxException("Can't read the conversation ID number", at + 1);
        }

        var title = raw[digitsEnd..].Trim();
        if (title.Length == 0)
        {
            throw new SyntaxException("A conversation needs a title after its ID number.", digitsEnd + 1);
        }

        // Branches never carry over from one conversation into the next.
        CheckBranchesClosed();
        ResetBranches();
        current = new ParsedConversation
        {
            id = id,
            title = title,
            description = TakeComment(),
            line = lineNumber,
        };
        conversations.Add(current);
    }

    private void ParseComment(string raw, int start)
    {
        if (start + 1 >= raw.Length || raw[start + 1] != '/')
        {
            throw new SyntaxException("Comments must start with \"//\"", start + 1);
        }

        var textStart = start + 2;
        var close = raw.IndexOf("//", textStart, StringComparison.Ordinal);
        pendingComment ??= new StringBuilder();
        if (pendingComment.Length > 0)
        {
            pendingComment.Append('\n');
        }

        if (close >= 0)
        {
            pendingComment.Append(raw.AsSpan(textStart, close - textStart).Trim());
            RequireNothingAfter(raw, close + 2, "the comment");
        }
        else
        {
            pendingComment.Append(raw.AsSpan(textStart).Trim()).Append('\n');
            longCommentStart = (lineNumber, start + 1);
        }
    }

    // A following line may start with "//" of its own, as writers mark every line of a long
    // comment; that mark only continues the comment. A line that is just "//" closes it.
    private void ContinueLongComment(string raw)
    {
        var from = SkipBlanks(raw, 0);
        if (string.CompareOrdinal(raw, from, "//", 0, 2) == 0 && SkipBlanks(raw, from + 2) < raw.Length)
        {
            from += 2;
        }

        var close = raw.IndexOf("//", from, StringComparison.Ordinal);
        if (close >= 0)
        {
            pendingComment!.Append(raw.AsSpan(from, close - from).Trim());
            longCommentStart = null;
            RequireNothingAfter(raw, close + 2, "the comment");
        }
        else
        {
            pendingComment!.Append(raw.AsSpan(from).Trim()).Append('\n');
        }
    }

    private void ParseSequenceLine(string raw, int start)
    {
        var entry = LastEntry() ?? throw new SyntaxException("A sequence must follow an entry.", start + 1);
        entry.sequence = ReadSequence(raw, start, out var after);
        RequireNothingAfter(raw, after, "the sequence");
    }

    private void ParseScriptLine(string raw, int start)
    {
        var entry = LastEntry() ?? throw new SyntaxException("A script must follow an entry.", start + 1);
        // One blank after "!" separates it from the code; further indentation belongs to the code.
        var code = raw[(start + 1)..];
        code = (code.StartsWith(' ') ? code[1..] : code).TrimEnd();
        entry.script = entry.scriptLines++ == 0 ? code : entry.script + "\n" + code;
    }

    private void ParseFieldLine(string raw, int start)
    {
        var entry = LastEntry() ?? throw new SyntaxException("A field must follow an entry.", start + 1);
        var equals = raw.IndexOf('=', start + 1);
        var name = equals < 0 ? "" : raw[(start + 1)..equals].Trim();
        if (name.Length == 0)
        {
            throw new SyntaxException("Was expecting a field as \"@Name = value\".", start + 1);
        }

        entry.fields.RemoveAll(f => f.Key == name);
        entry.fields.Add(new KeyValuePair<string, string>(name, raw[(equals + 1)..].Trim()));
    }

    private void ParseTag(string raw, int start)
    {
        var close = raw.IndexOf(']', start + 1);
        if (close < 0)
        {
            throw new SyntaxException("Was expecting \"]\" to close the branch tag.", raw.Length + 1);
        }

        var name = raw[(start + 1)..close].Trim();
        if (name.Length == 0)
        {
            throw new SyntaxException("A branch tag needs a name.", start + 1);
        }

        var rest = SkipBlanks(raw, close + 1);
        var active = Active;
        if (Depth > 0 && name == active.name)
        {
            RequireNothingAfter(raw, rest, "the branch tag");
            CloseActiveBranch();
            return;
        }

        // The first tag of a choice follows the entry that offers it; later tags follow a
        // closed sibling, whose end is waiting in the active branch.
        var isFirstOfChoice = active.WaitingEnds.IsEmpty;
        open.Add(new Branch(name, Depth + 1, lastNodeId) { tagLine = lineNumber, tagColumn = start + 1 });
        pendingMenuText = name;

        if (rest < raw.Length && raw[rest] == '{')
        {
            if (!isFirstOfChoice)
            {
                throw new SyntaxException("A response menu sequence belongs on the first tag of a choice.", rest + 1);
            }

            var offering = lastNodeId > 0 && current is not null
                ? current.nodes[lastNodeId - 1]
                : throw new SyntaxException("A response menu sequence needs an entry before the choice.", rest + 1);
            offering.responseMenuSequence = ReadSequence(raw, rest, out var after);
            rest = after;
        }

        RequireNothingAfter(raw, rest, "the branch tag");
    }

    private void CloseActiveBranch()
    {
        var closed = Active;
        open.RemoveAt(open.Count - 1);
        closed.complete = true;
        lastNodeId = closed.startNode;
        pendingMenuText = null; // an empty branch offers nothing of its own

        // What waits for the next entry: the ends of the branch's own sub-choices when they
        // were never rejoined inside it, else its last entry (its start when it is empty).
        if (closed.WaitingEnds.IsEmpty)
        {
            closed.WaitingEnds.Add(closed.endNodeID);
        }

        Active.WaitingEnds.Append(closed.WaitingEnds);
    }

    private void ParseEntry(string raw, int start)
    {
        if (current is null)
        {
            throw new SyntaxException("No conversation ID/Title found.", start + 1);
        }

        var colon = raw.IndexOf(':', start);
        if (colon < 0)
        {
            throw new SyntaxException("Was expecting an Actor name, but couldn't parse it.", start + 1);
        }

        var actorName = raw[start..colon].Trim();
        if (actorName.Length == 0)
        {
            throw new SyntaxException("An entry needs an actor name before \":\".", start + 1);
        }

        if (aliases is not null)
        {
            actorName = aliases.FindActorFromAlias(actorName);
        }

        var text = ReadText(raw, colon + 1, out var at);
        var sequence = "";
        var conditions = "";
        if (at < raw.Length && raw[at] == '{')
        {
            sequence = ReadSequence(raw, at, out at);
            at = SkipBlanks(raw, at);
        }

        if (at < raw.Length && raw[at] == '|')
        {
            conditions = ReadConditions(raw, at, out at);
        }

        RequireNothingAfter(raw, at, "the entry");
        var entry = new ParsedDialogueEntry(current.NodeCount + 1, actorName, text, sequence, conditions)
        {
            description = TakeComment(),
        };
        current.nodes.Add(entry);

        var active = Active;
        if (!active.WaitingEnds.IsEmpty)
        {
            // Ends of the choices closed just before rejoin here, the last closed first.
            var ends = active.WaitingEnds.ToList();
            for (var i = ends.Count - 1; i >= 0; i--)
            {
                current.AddLink(ends[i], entry.id);
            }

            active.WaitingEnds.Clear();
            pendingMenuText = null;
        }
        else
        {
            current.AddLink(lastNodeId, entry.id);
            if (pendingMenuText is not null)
            {
                entry.menuText = pendingMenuText;
                pendingMenuText = null;
            }
        }

        active.endNodeID = entry.id;
        lastNodeId = entry.id;
    }

    private void CheckBranchesClosed()
    {
        if (Depth > 0)
        {
            var branch = Active;
            throw new SyntaxException($"No end tag found for Branch: \"{branch.name}\"", branch.tagColumn, branch.tagLine);
        }
    }

    private ParsedDialogueEntry? LastEntry() => current is { NodeCount: > 0 } conversation ? conversation.nodes[^1] : null;

    private string TakeComment()
    {
        var text = pendingComment?.ToString().Trim() ?? "";
        pendingComment = null;
        return text;
    }

    // The line of an entry: up to an unescaped "{" or "|" or the end of the line.
    private static string ReadText(string raw, int from, out int after)
    {
        var text = new StringBuilder();
        var i = from;
        while (i < raw.Length && raw[i] != '{' && raw[i] != '|')
        {
            if (raw[i] == '\\' && i + 1 < raw.Length && raw[i + 1] is '{' or '}' or '|' or '\\')
            {
                i++;
            }

            text.Append(raw[i]);
            i++;
        }

        after = i;
        return text.ToString().Trim();
    }

    private static string ReadSequence(string raw, int open, out int after)
    {
        var close = raw.IndexOf('}', open + 1);
        if (close < 0)
        {
            throw new SyntaxException("Was expecting \"}\" to close the sequence.", raw.Length + 1);
        }

        after = close + 1;
        return raw[(open + 1)..close].Trim();
    }

    // Conditions are Lua: a "|" inside one of its strings does not close them.
    private static string ReadConditions(string raw, int open, out int after)
    {
        var i = open + 1;
        while (i < raw.Length && raw[i] != '|')
        {
            i = raw[i] switch
            {
                '"' or '\'' => SkipQuoted(raw, i),
                '[' when LongBracketClose(raw, i) is { } closing => closing,
                _ => i + 1,
            };
        }

        if (i >= raw.Length)
        {
            throw new SyntaxException("Was expecting \"|\" to close the conditions.", raw.Length + 1);
        }

        after = i + 1;
        return raw[(open + 1)..i].Trim();
    }

    private static int SkipQuoted(string raw, int open)
    {
        var i = open + 1;
        while (i < raw.Length && raw[i] != raw[open])
        {
            i += raw[i] == '\\' ? 2 : 1;
        }

        return Math.Min(raw.Length, i + 1);
    }

    private static int? LongBracketClose(string raw, int open)
    {
        var i = open + 1;
        while (i < raw.Length && raw[i] == '=')
        {
            i++;
        }

        if (i >= raw.Length || raw[i] != '[')
        {
            return null;
        }

        var closing = "]" + new string('=', i - open - 1) + "]";
        var end = raw.IndexOf(closing, i + 1, StringComparison.Ordinal);
        return end < 0 ? raw.Length : end + closing.Length;
    }

    private static void RequireNothingAfter(string raw, int from, string what)
    {
        var at = SkipBlanks(raw, from);
        if (at < raw.Length)
        {
            throw new SyntaxException($"Unexpected text after {what}.", at + 1);
        }
    }

    private static int SkipBlanks(string raw, int from)
    {
        while (from < raw.Length && char.IsWhiteSpace(raw[from]))
        {
            from++;
        }

        return from;
    }

    /// <summary>A choice being read: where it starts, where it ends so far, and the ends of its closed sub-choices.</summary>
    public sealed class Branch
    {
        public string name;
        public int depth;
        public int startNode;
        public int endNodeID;
        public bool complete;

        /// <summary>Where its tag was written, for the error when it is never closed.</summary>
        public int tagLine;
        public int tagColumn;

        public Branch(string name, int depth, int startNode)
        {
            this.name = name;
            this.depth = depth;
            this.startNode = startNode;
            endNodeID = startNode; // an empty branch rejoins from where it started
        }

        /// <summary>Ends of sub-choices closed since this branch's last entry, waiting for the next one.</summary>
        internal NodeChain WaitingEnds { get; } = new();
    }

    /// <summary>A list of node ids that can be appended to another in constant time.</summary>
    internal sealed class NodeChain
    {
        private Link? first;
        private Link? last;

        public bool IsEmpty => first is null;

        public void Add(int node)
        {
            var link = new Link(node);
            if (last is null)
            {
                first = link;
            }
            else
            {
                last.Next = link;
            }

            last = link;
        }

        /// <summary>Moves every id of <paramref name="other"/> to the end of this chain.</summary>
        public void Append(NodeChain other)
        {
            if (other.first is null)
            {
                return;
            }

            if (last is null)
            {
                first = other.first;
            }
            else
            {
                last.Next = other.first;
            }

            last = other.last;
            other.Clear();
        }

        public void Clear() => first = last = null;

        public List<int> ToList()
        {
            var nodes = new List<int>();
            for (var link = first; link is not null; link = link.Next)
            {
                nodes.Add(link.Node);
            }

            return nodes;
        }

        private sealed class Link
        {
            public Link(int node) => Node = node;

            public int Node { get; }

            public Link? Next { get; set; }
        }
    }

    private sealed class SyntaxException : Exception
    {
        public SyntaxException(string message, int column, int? line = null)
            : base(message)
        {
            Column = column;
            Line = line;
        }

        public int Column { get; }

        public int? Line { get; }
    }
}
