using Cobble.Platform.Raylib;

namespace Cobble.Tests.Input;

/// <summary>
/// Raw presses from the display beside the window library's levels: each press counts once, whichever poll the
/// raw event and the level's edge fall in; one that went down and up unseen counts a poll later.
/// </summary>
public sealed class RawClickMergerTests
{
    /// <summary>Per poll: was there a raw press, the library's level; and in which polls a press must be handed out.</summary>
    public static TheoryData<string, bool[], bool[], bool[]> Cases => new()
    {
        // raw press and level edge in the same poll: the level's edge counts, nothing extra.
        { "seen together", [true, false, false], [true, true, false], [false, false, false] },
        // the raw press read before the library took it: the edge comes next poll and is the only press.
        { "raw first, edge next poll", [true, false, false], [false, true, false], [false, false, false] },
        // down and up between two polls: the library never shows it; handed out one poll later.
        { "unseen by the library", [true, false, false], [false, false, false], [false, true, false] },
        // a held button with no raw press: nothing extra.
        { "held", [false, false, false], [true, true, true], [false, false, false] },
        // two quick clicks in polls 1 and 2, neither seen by the library.
        { "two unseen clicks", [true, true, false], [false, false, false], [false, true, true] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_press_counts_once(string what, bool[] raw, bool[] level, bool[] expected)
    {
        var merger = new RawClickMerger(1);
        var pressed = new bool[1];
        for (var poll = 0; poll < raw.Length; poll++)
        {
            var down = level[poll];
            merger.Merge([raw[poll]], _ => down, pressed);
            Assert.True(expected[poll] == pressed[0], $"{what}: poll {poll}");
        }
    }
}
