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
/// per line: "#id title" starts a conversation, "//" a comment, "{" a sequence, "!" a Lua
/// script and "@Name = value" a field for the previous entry, "[Name]" opens or closes a
/// branch, and "Actor: text {sequence} |conditions|" is an entry. A syntax error stops parsing and gives an empty result.
/// </summary>
public sealed class ConversationParser
{
    /// <summary>Every scan of a token stops after at most this many characters.</summary>
    public const int MaxSafeguard = 9999;

    private readonly Log? log;

    private List<ParsedConversation> conversations = new();
    private ParsedConversation? current;
    private ActorAliases? aliases;
    private int lastNodeId;
    private int depth;
    private Branch root = new("Main", 0, 0);
    private bool branchJustClosed;
    private StringBuilder? pendingComment;
    private bool inLongComment;
    private string? pendingMenuText;
    private int lineNumber;

    public ConversationParser(Log? log = null) => this.log = log;

    /// <summary>The error that stopped the last parse; null when it succeeded.</summary>
    public ScriptSyntaxError? LastError { get; private set; }

    public List<ParsedConversation> ParseConversations(string conversationString, ActorAliases? abbreviationList)
    {
        Reset(abbreviationList);
        try
        {
            var lines = conversationString.Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                lineNumber = i + 1;
                ParseLine(lines[i].TrimEnd('\r'));
            }

            lineNumber = lines.Length;
            CheckBranchesClosed(0);
            foreach (var conversation in conversations)
            {
                conversation.AutoFillActorNames();
            }

            return conversations;
        }
        catch (SyntaxException ex)
        {
            LastError = new ScriptSyntaxError(ex.Message, lineNumber, ex.Column);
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
        inLongComment = false;
        LastError = null;
        lineNumber = 0;
    }

    private void ResetBranches()
    {
        lastNodeId = 0;
        depth = 0;
        root = new Branch("Main", 0, 0);
        branchJustClosed = false;
        pendingMenuText = null;
    }

    private void ParseLine(string raw)
    {
        if (inLongComment)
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
        while (digitsEnd < raw.Length && digitsEnd - at < MaxSafeguard && char.IsAsciiDigit(raw[digitsEnd]))
        {
            digitsEnd++;
        }

        if (digitsEnd == at || !int.TryParse(raw.AsSpan(at, digitsEnd - at), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
        {
            throw new SyntaxException("Can't read the conversation ID number", at + 1);
        }

        // Branches never carry over from one conversation into the next.
        CheckBranchesClosed(start + 1);
        ResetBranches();
        current = new ParsedConversation
        {
            id = id,
            title = raw[digitsEnd..].Trim(),
            description = TakeComment(),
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
        var close = Find(raw, "//", textStart);
        pendingComment ??= new StringBuilder();
        if (pendingComment.Length > 0)
        {
            pendingComment.Append('\n');
        }

        if (close >= 0)
        {
            pendingComment.Append(raw[textStart..close].Trim());
        }
        else
        {
            pendingComment.Append(raw[textStart..].Trim()).Append('\n');
            inLongComment = true;
        }
    }

    private void ContinueLongComment(string raw)
    {
        var close = Find(raw, "//", 0);
        if (close >= 0)
        {
            pendingComment!.Append(raw[..close].Trim());
            inLongComment = false;
        }
        else
        {
            pendingComment!.Append(raw.Trim()).Append('\n');
        }
    }

    private void ParseSequenceLine(string raw, int start)
    {
        var entry = LastEntry() ?? throw new SyntaxException("A sequence must follow an entry.", start + 1);
        entry.sequence = ReadEnclosed(raw, start, '}', out _);
    }

    private void ParseScriptLine(string raw, int start)
    {
        var entry = LastEntry() ?? throw new SyntaxException("A script must follow an entry.", start + 1);
        var code = Limit(raw, start + 1).Trim();
        entry.script = entry.script.Length == 0 ? code : entry.script + "\n" + code;
    }

    private void ParseFieldLine(string raw, int start)
    {
        var entry = LastEntry() ?? throw new SyntaxException("A field must follow an entry.", start + 1);
        var equals = Find(raw, "=", start + 1);
        var name = equals < 0 ? "" : raw[(start + 1)..equals].Trim();
        if (name.Length == 0)
        {
            throw new SyntaxException("Was expecting a field as \"@Name = value\".", start + 1);
        }

        entry.fields.RemoveAll(f => f.Key == name);
        entry.fields.Add(new KeyValuePair<string, string>(name, Limit(raw, equals + 1).Trim()));
    }

    private void ParseTag(string raw, int start)
    {
        var close = Find(raw, "]", start + 1);
        if (close < 0)
        {
            throw new SyntaxException("Was expecting \"]\" to close the branch tag.", raw.Length + 1);
        }

        var name = raw[(start + 1)..close].Trim();
        if (name.Length == 0)
        {
            throw new SyntaxException("A branch tag needs a name.", start + 1);
        }

        var active = root.GetActiveBranch();
        if (active != root && name == active.name)
        {
            active.complete = true;
            lastNodeId = active.startNode;
            depth--;
            branchJustClosed = true;
            pendingMenuText = null; // an empty branch offers nothing of its own
            return;
        }

        var child = new Branch(name, depth + 1, lastNodeId);
        var isFirstChild = active.children.Count == 0;
        active.children.Add(child);
        depth++;
        pendingMenuText = name;
        branchJustClosed = false;

        var rest = SkipBlanks(raw, close + 1);
        if (isFirstChild && rest < raw.Length && raw[rest] == '{')
        {
            var offering = current?.nodes.Find(n => n.id == lastNodeId)
                ?? throw new SyntaxException("A response menu sequence needs an entry before the choice.", rest + 1);
            offering.responseMenuSequence = ReadEnclosed(raw, rest, '}', out _);
        }
    }

    private void ParseEntry(string raw, int start)
    {
        if (current is null)
        {
            throw new SyntaxException("No conversation ID/Title found.", start + 1);
        }

        var colon = Find(raw, ":", start);
        if (colon < 0)
        {
            throw new SyntaxException("Was expecting an Actor name, but couldn't parse it.", start + 1);
        }

        var actorName = raw[start..colon].Trim();
        if (actorName.Length == 0)
        {
            return;
        }

        if (aliases is not null)
        {
            actorName = aliases.FindActorFromAlias(actorName);
        }

        var textStart = colon + 1;
        var textEnd = textStart;
        while (textEnd < raw.Length && textEnd - textStart < MaxSafeguard && raw[textEnd] != '{' && raw[textEnd] != '|')
        {
            textEnd++;
        }

        var at = textEnd;
        var sequence = "";
        var conditions = "";
        if (at < raw.Length && raw[at] == '{')
        {
            sequence = ReadEnclosed(raw, at, '}', out at);
            at = SkipBlanks(raw, at);
        }

        if (at < raw.Length && raw[at] == '|')
        {
            conditions = ReadEnclosed(raw, at, '|', out _);
        }

        var entry = new ParsedDialogueEntry(current.NodeCount + 1, actorName, raw[textStart..textEnd].Trim(), sequence, conditions)
        {
            description = TakeComment(),
        };
        current.nodes.Add(entry);

        if (branchJustClosed)
        {
            Reconnect(root, entry.id);
            if (depth == 0)
            {
                root.children.Clear();
            }

            branchJustClosed = false;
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

        root.GetActiveBranch().endNodeID = entry.id;
        lastNodeId = entry.id;
    }

    // Links the ends of closed branches deeper than the current depth to the new entry. Only
    // leaves link: a branch whose sub-branches still wait to rejoin ends in them, not in itself.
    private void Reconnect(Branch branch, int entryId)
    {
        for (var i = branch.children.Count - 1; i >= 0; i--)
        {
            var child = branch.children[i];
            if (child.hasReconnected)
            {
                continue;
            }

            if (child.children.Any(c => !c.hasReconnected))
            {
                Reconnect(child, entryId);
                continue;
            }

            if (child.depth > depth)
            {
                current!.AddLink(child.endNodeID, entryId);
                child.hasReconnected = true;
            }
        }
    }

    private void CheckBranchesClosed(int column)
    {
        var open = root.GetActiveBranch();
        if (open != root)
        {
            throw new SyntaxException($"No end tag found for Branch: \"{open.name}\"", column);
        }
    }

    private ParsedDialogueEntry? LastEntry() => current is { NodeCount: > 0 } conversation ? conversation.nodes[^1] : null;

    private string TakeComment()
    {
        var text = pendingComment?.ToString().Trim() ?? "";
        pendingComment = null;
        return text;
    }

    // Text after the opening character up to the closing one (or the end of the line).
    private static string ReadEnclosed(string raw, int open, char closing, out int after)
    {
        var close = Find(raw, closing.ToString(), open + 1);
        if (close < 0)
        {
            after = raw.Length;
            return Limit(raw, open + 1).Trim();
        }

        after = close + 1;
        return raw[(open + 1)..close].Trim();
    }

    private static int Find(string raw, string token, int from)
    {
        if (from >= raw.Length)
        {
            return -1;
        }

        var count = Math.Min(raw.Length - from, MaxSafeguard);
        return raw.IndexOf(token, from, count, StringComparison.Ordinal);
    }

    private static string Limit(string raw, int from) => from >= raw.Length ? "" : raw.Substring(from, Math.Min(raw.Length - from, MaxSafeguard));

    private static int SkipBlanks(string raw, int from)
    {
        while (from < raw.Length && char.IsWhiteSpace(raw[from]))
        {
            from++;
        }

        return from;
    }

    /// <summary>A choice being read: where it starts, where it ends so far, and the choices inside it.</summary>
    public sealed class Branch
    {
        public string name;
        public int depth;
        public int startNode;
        public int endNodeID;
        public List<Branch> children = new();
        public bool complete;
        public bool hasReconnected;

        public Branch(string name, int depth, int startNode)
        {
            this.name = name;
            this.depth = depth;
            this.startNode = startNode;
            endNodeID = startNode; // an empty branch rejoins from where it started
        }

        /// <summary>The deepest branch reached by following incomplete last children.</summary>
        public Branch GetActiveBranch()
        {
            var branch = this;
            while (branch.children.Count > 0 && !branch.children[^1].complete)
            {
                branch = branch.children[^1];
            }

            return branch;
        }
    }

    private sealed class SyntaxException : Exception
    {
        public SyntaxException(string message, int column)
            : base(message) => Column = column;

        public int Column { get; }
    }
}
