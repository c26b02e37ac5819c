using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Tests.Dialogue;

public class DialogueScriptsTests
{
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
        scripts.RunScript(code, "test entry");

        var line = Assert.Single(logs.Errors);
        Assert.Contains("test entry", line);
    }

    [Fact]
    public void Safe_core_modules_work()
    {
        scripts.RunScript("vars.s = string.upper('ab') .. tostring(math.max(1, 2)) .. #table.concat({'x', 'y'})", "e");

        Assert.Empty(logs.Errors);
        Assert.Equal("AB22", scripts.Variables.GetText("s"));
    }

    [Fact]
    public void A_runaway_script_is_stopped()
    {
        scripts.RunScript("while true do end", "loop entry");

        Assert.Contains("ran too long", Assert.Single(logs.Errors));
        Assert.True(scripts.EvaluateCondition("true", "next"));
    }

    [Fact]
    public void Variables_are_shared_with_code()
    {
        scripts.Variables.Set("gold", 3);
        scripts.RunScript("vars.gold = vars.gold + 2; vars.name = 'Anna'; vars.flag = true; vars.gone = nil", "e");

        Assert.Equal(5, scripts.Variables.GetNumber("gold"));
        Assert.Equal("Anna", scripts.Variables.GetText("name"));
        Assert.True(scripts.Variables.GetBoolean("flag"));
        Assert.True(scripts.EvaluateCondition("vars.gold == 5 and vars.missing == nil", "e"));
    }

    [Fact]
    public void Registered_functions_receive_text_and_number()
    {
        var calls = new List<(string, double)>();
        scripts.RegisterFunction("Dialogue_CutScene_SendCommand", (string cmd, double param) => calls.Add((cmd, param)));

        scripts.RunScript("Dialogue_CutScene_SendCommand('Zoom', 2.5); Dialogue_CutScene_SendCommand('Next')", "e");

        Assert.Equal(new[] { ("Zoom", 2.5), ("Next", 0d) }, calls);
    }

    [Fact]
    public void A_replaced_global_is_restored_for_the_next_script()
    {
        var calls = 0;
        scripts.RegisterFunction("Ping", () => calls++);

        scripts.RunScript("Ping = nil; vars = {}", "e");
        scripts.RunScript("Ping(); vars.ok = true", "e");

        Assert.Equal(1, calls);
        Assert.True(scripts.Variables.GetBoolean("ok"));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("  ", true)]
    [InlineData("1 == 1", true)]
    [InlineData("nil", false)]
    [InlineData("0", true)]
    [InlineData("this is not lua", false)]
    public void Conditions_follow_lua_truth(string condition, bool expected) =>
        Assert.Equal(expected, scripts.EvaluateCondition(condition, "e"));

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
