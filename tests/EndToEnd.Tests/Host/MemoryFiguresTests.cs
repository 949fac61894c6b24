/*
 * Feeds lines to the writer made by MemoryFigures.Following and checks that a memory line is added
 * after a dump event only.
 */
using System.Text.Json;
using IdleAngel.Desktop;

namespace IdleAngel.EndToEnd.Tests.Host;

public sealed class MemoryFiguresTests
{
    [Fact]
    public void A_memory_line_follows_each_dump_and_nothing_else()
    {
        var lines = new List<string>();
        var output = MemoryFigures.Following(lines.Add);

        output("{\"event\":\"dump\",\"line\":3}");
        output("{\"event\":\"summary\"}");
        output("plain text");

        // Three inputs give four lines: the extra one sits at index 1, right behind its dump, and
        // the other two follow unchanged from index 2.
        Assert.Equal(4, lines.Count);
        Assert.Equal("{\"event\":\"dump\",\"line\":3}", lines[0]);
        var memory = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("memory", memory.GetProperty("event").GetString());
        Assert.True(memory.GetProperty("gcCommittedMb").GetDouble() > 0);
        Assert.True(memory.GetProperty("jitMethods").GetInt32() > 0);
        Assert.Equal(["{\"event\":\"summary\"}", "plain text"], lines[2..]);
    }
}
