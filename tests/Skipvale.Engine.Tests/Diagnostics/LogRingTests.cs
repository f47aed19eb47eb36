/*
 * Fills the engine's shared log with numbered lines and checks count, order, type and drop total
 * for amounts below, at and above the capacity. The log is static state, so the constructor resets
 * the engine, and xUnit builds a new instance per case, which runs that reset ahead of each one.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Diagnostics;

/// <summary>The log keeps the latest lines, oldest first, and drops the oldest beyond its capacity; every line is still announced.</summary>
public class LogRingTests
{
    public LogRingTests() => FrameLoop.Reset();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(Debug.capacity - 1)]
    [InlineData(Debug.capacity)]
    [InlineData(Debug.capacity + 1)]
    [InlineData(Debug.capacity * 2 + 357)]
    public void The_log_keeps_the_latest_lines_in_order(int lines)
    {
        int announced = 0;
        Action<LogEntry> count = _ => announced++;
        Debug.logged += count;
        try
        {
            bool echo = Debug.echoToConsole;
            Debug.echoToConsole = false;
            for (int i = 1; i <= lines; i++)
            {
                if (i % 3 == 0) Debug.LogWarning($"line {i}");
                else Debug.Log($"line {i}");
            }
            Debug.echoToConsole = echo;
        }
        finally
        {
            // The event is static, so a handler left subscribed would outlive this case and keep
            // counting lines of later ones.
            Debug.logged -= count;
        }

        int kept = Math.Min(lines, Debug.capacity);
        Assert.Equal(lines, announced);
        Assert.Equal(kept, Debug.entries.Count);
        Assert.Equal(lines - kept, Debug.droppedCount);
        int first = lines - kept + 1;
        for (int i = 0; i < kept; i++)
        {
            int line = first + i;
            Assert.Equal($"line {line}", Debug.entries[i].message);
            Assert.Equal(line % 3 == 0 ? LogType.Warning : LogType.Log, Debug.entries[i].type);
        }
        Assert.Equal(Debug.entries.Select(e => e.message), Enumerable.Range(first, kept).Select(i => $"line {i}"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Debug.entries[kept]);
    }

    [Fact]
    public void A_fresh_engine_starts_with_an_empty_log()
    {
        Debug.echoToConsole = false;
        // Ten lines past the capacity make the drop counter non-zero, so the zero after the reset
        // means something.
        for (int i = 0; i < Debug.capacity + 10; i++) Debug.Log("x");
        Debug.echoToConsole = true;
        FrameLoop.Reset();
        Assert.Empty(Debug.entries);
        Assert.Equal(0, Debug.droppedCount);
        Debug.LogError("after");
        Assert.Equal("after", Assert.Single(Debug.entries).message);
    }
}
