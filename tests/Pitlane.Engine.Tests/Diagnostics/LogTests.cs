using System.Collections.Concurrent;

namespace Pitlane.Engine.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void Lines_given_as_characters_read_back_as_written_after_the_buffer_is_reused()
    {
        var tag = Guid.NewGuid().ToString("N"); // tests logging in parallel add lines of their own
        var heard = new ConcurrentQueue<string>();
        void Hear(LogEntry e)
        {
            if (e.Message.StartsWith(tag, StringComparison.Ordinal)) heard.Enqueue(e.Message);
        }
        var lines = new[] { $"{tag} first", $"{tag} second, a little longer", $"{tag} " + new string('x', 400) };
        Log.Logged += Hear;
        try
        {
            Span<char> buffer = stackalloc char[512];
            foreach (var line in lines)
            {
                line.CopyTo(buffer);
                Log.Info(buffer[..line.Length]);
                buffer.Fill('#'); // the caller's buffer is its own again at once
            }
        }
        finally
        {
            Log.Logged -= Hear;
        }
        // Kept in order, each its own text (the last one longer than a kept line's share of the store).
        Assert.Equal(lines, Log.Recent.Where(e => e.Message.StartsWith(tag, StringComparison.Ordinal)).Select(e => e.Message));
        Assert.Equal(lines, heard);
    }
}
