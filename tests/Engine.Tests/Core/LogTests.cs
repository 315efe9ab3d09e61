/*
 * Checks the two outlets of Log, a text writer and a log file. Log hands its entries to the sinks
 * added to it; a sink drops those below its own level, while the log itself keeps them. The tests
 * that write a file use a new folder under the temp path and delete it in a finally block, so they
 * do not meet each other's files.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class LogTests
{
    /// <summary>
    /// The writer prefixes warnings and errors with their level but shows info and debug lines
    /// bare; the log file does prefix debug lines.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "Level end\nwarning: Slow disk\nerror: Broken\n")]
    [InlineData(LogLevel.Debug, "Shifted to: 2\nLevel end\nwarning: Slow disk\nerror: Broken\n")]
    public void A_writer_shows_the_lines_of_its_level_and_above_and_the_log_keeps_them_all(LogLevel shown, string expected)
    {
        var log = new Log();
        // A fixed line ending makes the expected strings hold on every platform.
        var console = new StringWriter { NewLine = "\n" };
        log.AddSink(Log.WriterSink(console, shown));
        log.Debug("Shifted to: 2");
        log.Info("Level end");
        log.Warning("Slow disk");
        log.Error("Broken");
        Assert.Equal(expected, console.ToString());
        // Holds for the Info case too, where the writer has dropped this line.
        Assert.True(log.Contains("Shifted to: 2"));
        Assert.Equal(1, log.Count(LogLevel.Debug));
    }

    [Fact]
    public void The_log_file_keeps_the_info_lines_at_once_and_the_session_before_beside_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = LogFile.TryOpen(folder, LogLevel.Info, out var error)!)
            {
                Assert.Null(error);
                var log = new Log();
                log.AddSink(first.Write);
                // Below the file's Info level, so it must be missing from the text read back.
                log.Debug("tile index: 1");
                log.Info("Level end: Crashed");
                log.Warning("Slow disk");
                // Written through: readable while the game still runs.
                using var reader = new StreamReader(new FileStream(first.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                // Runs before the log file is disposed, so text still held in a buffer would be
                // missing. The reader shares read and write access because the log still has the
                // file open.
                Assert.Equal($"Level end: Crashed{Environment.NewLine}warning: Slow disk{Environment.NewLine}", reader.ReadToEnd());
            }
            // Opening the same folder again starts a new file and keeps the first session's text
            // under PreviousFileName.
            using (var second = LogFile.TryOpen(folder, LogLevel.Debug, out _)!)
            {
                second.Write(new LogEntry(LogLevel.Debug, "tile index: 2"));
            }
            Assert.Equal(["debug: tile index: 2"], File.ReadAllLines(Path.Combine(folder, LogFile.FileName)));
            Assert.Equal(["Level end: Crashed", "warning: Slow disk"], File.ReadAllLines(Path.Combine(folder, LogFile.PreviousFileName)));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_session_s_log_file_stops_at_its_size_and_says_so()
    {
        var folder = Path.Combine(Path.GetTempPath(), "log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var file = LogFile.TryOpen(folder, LogLevel.Info, out _)!)
            {
                // 200 lines of 1,000 characters come to about 200 KB, which must exceed
                // MaximumBytes for the limit to be met. If that limit is raised, write more lines
                // here.
                var line = new string('x', 1000);
                for (int i = 0; i < 200; i++) file.Write(new LogEntry(LogLevel.Info, line));
            }
            var written = new FileInfo(Path.Combine(folder, LogFile.FileName));
            // The range leaves room below for a line that no longer fits, and a little above for
            // the closing notice.
            Assert.InRange(written.Length, LogFile.MaximumBytes - 2000, LogFile.MaximumBytes + 200);
            Assert.Contains("the log stops here", File.ReadAllLines(written.FullName)[^1]);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_take_the_log_is_a_reason_not_a_crash()
    {
        // GetTempFileName creates the file, so the path is already taken and no folder can be made
        // there.
        var file = Path.GetTempFileName();
        try
        {
            // A file where the folder should be.
            Assert.Null(LogFile.TryOpen(file, LogLevel.Info, out var error));
            Assert.False(string.IsNullOrEmpty(error));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
