/*
 * Runs Program.Run in process with broken arguments and string writers in place of the console,
 * then checks the exit code and the text on stderr. The arguments carry line breaks or control
 * characters, so a message that quoted them raw would spill over several lines.
 */
using SkywayStunts.Desktop;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Hardening;

/// <summary>Whatever a command line holds, a refusal of it is one line on stderr.</summary>
public class CommandLineOneLineTests
{
    [Theory]
    [InlineData("--bo\ngus")]
    [InlineData("--headless", "--fixed-dt", "x\ny")]
    [InlineData("--headless", "--size", "1\r\n2")]
    [InlineData("--headless", "--frames", "\u001b[2J")]
    [InlineData("services", "du\nmp")]
    [InlineData("services", "--bo\ngus")]
    [InlineData("store", "du\nmp")]
    [InlineData("--headless", "--scene", "No\nScene", "--frames", "1")]
    [InlineData("--headless", "--script", "no\nsuch\nscript.txt", "--frames", "1")]
    public void A_refusal_quoting_the_command_line_is_one_line(params string[] args)
    {
        using var dir = new TempDir();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The two tool commands are given only a store path, while a game run also gets a log
        // path. Both paths lie in the temporary folder and come last, so the bad argument stays
        // where the case put it.
        bool tool = args[0] is "store" or "services";
        string[] place = tool ? ["--store", dir.File("progress.db")] : ["--store", dir.File("progress.db"), "--log", dir.File("game.log")];
        int code = Program.Run([.. args, .. place], stdout, stderr);
        string err = stderr.ToString();
        Assert.NotEqual(0, code);
        // The one break allowed is the one that ends the message. Quoting "--bo\ngus" unescaped
        // would make the count 2.
        Assert.Equal(1, err.Count(c => c == '\n'));
        Assert.StartsWith("skyway-stunts", err, StringComparison.Ordinal);
    }
}
