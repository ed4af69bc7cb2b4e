/*
 * Checks the log's file output: rotation once the file reaches its size limit, and carrying on
 * when the file can no longer be written. The first test reads real files from a unique temporary
 * folder, which it deletes even on failure.
 */
using Gravenhold.Engine.Logging;

namespace Gravenhold.Engine.Tests.Logging;

public class LogFileTests
{
    [Fact]
    public void The_log_file_is_rotated_at_its_limit_and_two_old_files_are_kept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, "game.log");
            using (var log = new Log { WriteToConsole = false, MaxFileBytes = 4000 })
            {
                log.OpenFile(path);
                // Each message has 50 characters, so 500 lines exceed 25000 bytes, more than three
                // files of 4000 can hold; the oldest lines must be dropped.
                for (int i = 0; i < 500; i++) log.Info($"line {i:D4} " + new string('x', 40));
            }

            Assert.Equal(["game.log", "game.log.1", "game.log.2"], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            foreach (var file in Directory.GetFiles(dir)) Assert.InRange(new FileInfo(file).Length, 1, 4000);
            Assert.EndsWith("line 0499 " + new string('x', 40), File.ReadAllLines(path)[^1]);
            // The newest rotated file continues where the live one starts.
            var previous = File.ReadAllLines(path + ".1")[^1];
            // The number is the fourth space-separated field, so this parsing depends on the line
            // prefix having two fields.
            var first = File.ReadAllLines(path)[0];
            int Number(string line) => int.Parse(line.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(Number(previous) + 1, Number(first));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_log_whose_file_turns_unwritable_goes_on_without_it()
    {
        using var t = new TestWorld();
        var log = t.World.Log;
        using (new ReadOnlyFolder(t.DataDirectory))
        {
            // With a limit of one byte, writing should force a rotation inside the read-only
            // folder.
            log.MaxFileBytes = 1;
            log.Info("one");
            log.Info("two");
        }
        Assert.True(log.Contains(LogLevel.Information, "two"));
    }
}
