/*
 * Checks how Lua code held in dialogue data is run, judged and contained, and how variables are
 * put into text. The constructor joins one DialogueScripts to an in-memory log sink; the tests
 * then run a script or condition and read the logged errors and the shared variables. A failing
 * script is expected to leave one error line carrying the entry name passed in, not to throw. The
 * markup test at the end calls TextMarkup directly with a variable store of its own.
 */
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Tests.Dialogue;

public class DialogueScriptsTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so error counts and variables
    /// start empty in every one.
    /// </summary>
    private readonly MemoryLogSink logs = new();
    private readonly DialogueScripts scripts;

    public DialogueScriptsTests()
    {
        var log = new Log();
        log.AddSink(logs);
        scripts = new DialogueScripts(new VariableStore(), log);
    }

    [Theory]
    [InlineData("io.open('/etc/passwd')")]
    [InlineData("os.execute('echo hi')")]
    [InlineData("os.remove('x')")]
    [InlineData("load('return 1')()")]
    [InlineData("loadstring('return 1')()")]
    [InlineData("dofile('/etc/passwd')")]
    [InlineData("loadfile('/etc/passwd')")]
    [InlineData("require('os')")]
    [InlineData("debug.getinfo(1)")]
    [InlineData("setmetatable(vars, nil)")]
    public void Scripts_cannot_reach_files_the_system_or_code_loading(string code)
    {
        // RunScript has to return normally here: an exception would fail the test before the log
        // is read.
        scripts.RunScript(code, "test entry");

        var line = Assert.Single(logs.Errors);
        Assert.Contains("test entry", line);
    }

    [Fact]
    public void Safe_core_modules_work()
    {
        // The pieces are 'AB', then '2' from math.max, then 2 as the length of 'xy', which join to
        // AB22.
        scripts.RunScript("vars.s = string.upper('ab') .. tostring(math.max(1, 2)) .. #table.concat({'x', 'y'})", "e");

        Assert.Empty(logs.Errors);
        Assert.Equal("AB22", scripts.Variables.GetText("s"));
    }

    [Fact]
    public void A_runaway_script_is_stopped()
    {
        scripts.RunScript("while true do end", "loop entry");

        Assert.Contains("ran too long", Assert.Single(logs.Errors));
        // The same instance must still answer afterwards, so a spent budget may not carry over
        // into the next run.
        Assert.True(scripts.EvaluateCondition("true", "next"));
    }

    /// <summary>
    /// Several loops run inside gsub, sort and pcall callbacks, where a budget counted just in the
    /// outer code would not stop them, and pcall must not swallow the stop. The size cases multiply
    /// modest inputs: string.format with 20 copies of 100,000 characters asks for 2,000,000, and 22
    /// doublings would make string.byte return 4,194,304 values.
    /// </summary>
    [Theory]
    [InlineData("string.gsub('aaaa', 'a', function() while true do end end)", "ran too long")]
    [InlineData("local t = {3, 2, 1}; table.sort(t, function(a, b) while true do end end)", "ran too long")]
    [InlineData("while true do pcall(function() while true do end end) end", "ran too long")]
    [InlineData("local function f() return string.gsub('a', 'a', f) end; f()", "too deeply")]
    [InlineData("local s = 'x' for i = 1, 40 do s = s .. s end", "too much memory")]
    [InlineData("local t = {} for i = 1, 1e6 do t[i] = {} end", "stopped")]
    [InlineData("local function f() return f() + 1 end; f()", "at loop entry")]
    [InlineData("string.rep('x', 2^31)", "longer than")]
    [InlineData("table.unpack({}, 1, 1e8)", "more than")]
    [InlineData("unpack({}, 1, 2^31)", "more than")]
    [InlineData("local s = 'x' for i = 1, 22 do s = s .. s end; string.byte(s, 1, -1)", "more than")]
    [InlineData("string.rep('x', 2000, string.rep('y', 1000))", "longer than")]
    [InlineData("local s = string.rep('x', 100000); local t = {} for i = 1, 100 do t[i] = s end; table.concat(t)", "longer than")]
    [InlineData("string.gsub(string.rep('x', 10000), 'x', string.rep('y', 1000))", "longer than")]
    [InlineData("local s = string.rep('y', 100000); string.gsub(string.rep('x', 100), 'x', function() return s end)", "longer than")]
    [InlineData("local s = string.rep('y', 100000); string.gsub(string.rep('x', 100), 'x', { x = s })", "longer than")]
    [InlineData("local s = string.rep('y', 100000); string.format(string.rep('%s', 20), s, s, s, s, s, s, s, s, s, s, s, s, s, s, s, s, s, s, s, s)", "longer than")]
    public void A_script_stops_within_its_budgets_wherever_it_runs(string code, string expected)
    {
        scripts.RunScript(code, "loop entry");

        var line = Assert.Single(logs.Errors);
        Assert.Contains("loop entry", line);
        Assert.Contains(expected, line);
        // Ordinary calls to the limited library functions must still give normal results after a
        // stop. Lua keeps one value of a call used in a comparison, so gsub's replacement count is
        // dropped and 'cb' is what gets compared.
        Assert.True(scripts.EvaluateCondition("string.rep('a', 3) == 'aaa' and #table.concat({'x', 'y'}) == 2 and string.gsub('ab', 'a', 'c') == 'cb'", "next"));
        Assert.Single(logs.Errors);
    }

    [Fact]
    public void A_condition_evaluated_from_inside_a_script_keeps_the_outer_budget()
    {
        // If this inner evaluation renewed the outer script's budget, the loop below would get a
        // fresh one on each pass and not end.
        scripts.RegisterFunction("Check", _ => scripts.EvaluateCondition("true", "inner"));

        scripts.RunScript("while true do Check() end", "outer entry");

        Assert.Contains("ran too long", Assert.Single(logs.Errors));
    }

    /// <summary>
    /// A condition has to yield an answer even when it is stopped, and that answer is false, as for
    /// a condition with a syntax error.
    /// </summary>
    [Theory]
    [InlineData("(function() while true do end end)()")]
    [InlineData("#string.rep('x', 2^31) > 0")]
    [InlineData("select(2, string.gsub('aaaa', 'a', function() while true do end end)) > 0")]
    public void A_condition_that_goes_over_a_budget_is_false_with_one_line(string condition)
    {
        Assert.False(scripts.EvaluateCondition(condition, "cond entry"));

        Assert.Contains("cond entry", Assert.Single(logs.Errors));
    }

    /// <summary>
    /// The space in "- " matters, because two adjacent hyphens would open a Lua comment. The nested
    /// functions are not valid Lua, yet the nesting message is expected, so the depth limit has to
    /// be hit before the grammar error at the innermost 1.
    /// </summary>
    [Theory]
    [InlineData(20_000, "(", ")")]
    [InlineData(5_000, "{", "}")]
    [InlineData(3_000, "function() ", " end")]
    [InlineData(10_000, "- ", "")]
    [InlineData(10_000, "not ", "")]
    public void Code_nested_too_deeply_is_refused_with_one_line(int levels, string open, string close)
    {
        var condition = string.Concat(Enumerable.Repeat(open, levels)) + "1" + string.Concat(Enumerable.Repeat(close, levels));

        Assert.False(scripts.EvaluateCondition(condition, "deep entry"));

        var line = Assert.Single(logs.Errors);
        Assert.Contains("deep entry", line);
        Assert.Contains("nested more than", line);
        // The shortest condition here has 10,001 characters (5,000 braces on either side of the
        // 1), so quoting it whole would break this bound.
        Assert.True(line.Length < 1000, "the log line does not repeat the whole code");
    }

    [Fact]
    public void Code_longer_than_the_limit_is_refused()
    {
        // A flat sum keeps nesting out of the test. Its length is 1 + 4 * (MaxLength / 4), one
        // over the limit as long as MaxLength is a multiple of four.
        var condition = "1" + string.Concat(Enumerable.Repeat(" + 1", LuaSourceLimits.MaxLength / 4));

        Assert.False(scripts.EvaluateCondition(condition, "long entry"));
        Assert.Contains("characters long", Assert.Single(logs.Errors));
    }

    /// <summary>
    /// Brackets inside a quoted string, a long-bracket string or a comment must not count as
    /// nesting. Two spaced minus signs cancel out, so the last case compares 1 &lt; 2.
    /// </summary>
    [Theory]
    [InlineData("((((1))))")]
    [InlineData("'((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((((' ~= nil")]
    [InlineData("[==[ { { { ]==] ~= nil -- ((((")]
    [InlineData("- - 1 < 2")]
    public void Ordinary_nesting_strings_and_comments_are_read(string condition)
    {
        Assert.True(scripts.EvaluateCondition(condition, "e"));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Variables_are_shared_with_code()
    {
        scripts.Variables.Set("gold", 3);
        scripts.RunScript("vars.gold = vars.gold + 2; vars.name = 'Anna'; vars.flag = true; vars.gone = nil", "e");

        Assert.Equal(5, scripts.Variables.GetNumber("gold"));
        Assert.Equal("Anna", scripts.Variables.GetText("name"));
        Assert.True(scripts.Variables.GetBoolean("flag"));
        // A name that was not set reads as nil instead of raising an error.
        Assert.True(scripts.EvaluateCondition("vars.gold == 5 and vars.missing == nil", "e"));
    }

    [Fact]
    public void Registered_functions_receive_text_and_number()
    {
        var calls = new List<(string, double)>();
        scripts.RegisterFunction("Dialogue_CutScene_SendCommand", (string cmd, double param) => calls.Add((cmd, param)));

        // The second call leaves out the number, which must arrive as 0 and not fail the call.
        scripts.RunScript("Dialogue_CutScene_SendCommand('Zoom', 2.5); Dialogue_CutScene_SendCommand('Next')", "e");

        Assert.Equal(new[] { ("Zoom", 2.5), ("Next", 0d) }, calls);
    }

    [Fact]
    public void A_replaced_global_is_restored_for_the_next_script()
    {
        var calls = 0;
        scripts.RegisterFunction("Ping", () => calls++);

        // Both a registered function and the vars table are overwritten; the next script must find
        // them again, with vars still writing to the shared store.
        scripts.RunScript("Ping = nil; vars = {}", "e");
        scripts.RunScript("Ping(); vars.ok = true", "e");

        Assert.Equal(1, calls);
        Assert.True(scripts.Variables.GetBoolean("ok"));
    }

    /// <summary>
    /// A blank condition counts as met. In Lua just nil and false are untrue, so 0 passes, while
    /// code that does not parse gives false.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("  ", true)]
    [InlineData("1 == 1", true)]
    [InlineData("nil", false)]
    [InlineData("0", true)]
    [InlineData("this is not lua", false)]
    public void Conditions_follow_lua_truth(string condition, bool expected) =>
        Assert.Equal(expected, scripts.EvaluateCondition(condition, "e"));

    /// <summary>
    /// An unknown variable becomes empty text, $$ gives one dollar sign, an unclosed $( stays as
    /// written, and spaces around the name are ignored.
    /// </summary>
    [Theory]
    [InlineData("Hi $(name)!", "Hi Anna!")]
    [InlineData("$(missing)x", "x")]
    [InlineData("cost $$5", "cost $5")]
    [InlineData("open $(name", "open $(name")]
    [InlineData("<b>$( gold )</b>", "<b>3</b>")]
    public void Text_markup_puts_variables_in(string text, string expected)
    {
        var variables = new VariableStore();
        variables.Set("name", "Anna");
        variables.Set("gold", 3);

        Assert.Equal(expected, TextMarkup.Substitute(text, variables));
    }
}
