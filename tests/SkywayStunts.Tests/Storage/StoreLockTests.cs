/*
 * Checks that one holder at a time can have the lock on a store, and that the command-line tool
 * can still read the store meanwhile. The test takes the StoreLock itself to play the first game,
 * then starts Program.Run on the same path and expects exit code 1.
 */
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Storage;
using Xunit;

namespace SkywayStunts.Tests.Storage;

public class StoreLockTests
{
    [Fact]
    public void A_second_game_on_the_same_store_is_refused_with_a_clear_line_and_the_tool_still_reads()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        using (var store = KeyValueStore.Open(path)) store.SetInt("earn", 650);

        using (var first = StoreLock.TryAcquire(path, out _))
        {
            Assert.NotNull(first);
            Assert.True(first.Held);
            // A second request is refused with null even from the same process, which is what lets
            // one test play both games.
            Assert.Null(StoreLock.TryAcquire(path, out _));

            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Program.Run(["--headless", "--frames", "1", "--store", path, "--log", dir.File("game.log")], stdout, stderr);
            Assert.Equal(1, code);
            Assert.Contains("in use by another running copy of the game", stderr.ToString(), StringComparison.Ordinal);

            var tool = new StringWriter();
            Assert.Equal(0, StoreCommand.Run(["get", "earn", "--store", path], tool, new StringWriter()));
            Assert.Equal("int\t650", tool.ToString().Trim());
        }

        // Released with its holder: the next game gets it.
        using var next = StoreLock.TryAcquire(path, out _);
        Assert.NotNull(next);
        Assert.True(next.Held);
    }
}
