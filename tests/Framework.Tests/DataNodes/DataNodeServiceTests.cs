/*
 * Exercises the tree of named nodes behind the data node service: writing and reading values by
 * path, relative lookups, branch removal and malformed paths. Each test builds its own host and
 * service, so no node carries over. The last test also holds repeated lookups to zero allocated
 * bytes.
 */
using Trellis.DataNodes;
using Trellis.Tests.Support;

namespace Trellis.Tests.DataNodes;

public sealed class DataNodeServiceTests
{
    [Fact]
    public void Values_are_stored_along_a_path_and_read_back_by_type()
    {
        using var host = new FrameworkHost();
        var nodes = host.Add<DataNodeService>();

        nodes.SetData("Player.Bus.Id", 3);
        // A slash separates parts just as a dot does, so this value is read back below as
        // "Player.Name".
        nodes.SetData("Player/Name", "Ana");

        Assert.Equal(3, nodes.GetData<int>("Player.Bus.Id"));
        Assert.Equal("Ana", nodes.GetData<string>("Player.Name"));
        // The stored value is a string, so asking for an int yields the given default, -1.
        Assert.Equal(-1, nodes.GetData("Player.Name", -1));
        Assert.Equal("Player.Bus.Id", nodes.GetNode("Player.Bus.Id")!.FullName);
        // The node exists as the parent of "Id", but no value was set on it.
        Assert.False(nodes.HasData("Player.Bus"));
        Assert.Equal(["Bus", "Name"], nodes.GetNode("Player")!.Children.Select(c => c.Name));
    }

    [Fact]
    public void Paths_read_relative_to_a_given_node_and_removal_takes_the_whole_branch()
    {
        using var host = new FrameworkHost();
        var nodes = host.Add<DataNodeService>();
        var level = nodes.GetOrAddNode("Game.Level")!;

        nodes.SetData("Stop.Count", 5, level);
        Assert.Equal(5, nodes.GetData<int>("Game.Level.Stop.Count"));
        Assert.Same(level, nodes.GetNode("", level));

        Assert.True(nodes.RemoveNode("Game.Level"));
        Assert.Null(nodes.GetNode("Game.Level.Stop"));
        // Removal also detaches the removed node itself, which the test still holds.
        Assert.Null(level.Parent);
        Assert.False(nodes.RemoveNode(""));
        Assert.NotNull(nodes.GetNode("Game"));
    }

    [Theory]
    [InlineData("Player..Bus")]
    [InlineData(".Player")]
    [InlineData("Player.")]
    public void A_path_with_an_empty_part_finds_and_makes_nothing(string path)
    {
        using var host = new FrameworkHost();
        var nodes = host.Add<DataNodeService>();
        nodes.GetOrAddNode("Player.Bus");

        Assert.Null(nodes.GetNode(path));
        Assert.Null(nodes.GetOrAddNode(path));
        // Still one child here and one below: the refused paths left no partial nodes behind.
        Assert.Single(nodes.Root.Children);
        Assert.Single(nodes.GetNode("Player")!.Children);
    }

    [Fact]
    public void Looking_up_existing_nodes_allocates_nothing()
    {
        using var host = new FrameworkHost();
        var nodes = host.Add<DataNodeService>();
        nodes.SetData("Settings.Sound.Volume", 0.5f);
        // One read before measuring keeps first-call costs out of the count.
        _ = nodes.GetData<float>("Settings.Sound.Volume");

        var sum = 0f;
        var allocated = Allocations.Measure(() =>
        {
            // Resetting here makes the total that of a single run, 1000 × 0.5 = 500, however often
            // the delegate is called.
            sum = 0f;
            for (var i = 0; i < 1000; i++) sum += nodes.GetData<float>("Settings.Sound.Volume");
        });
        Assert.Equal(0, allocated);
        Assert.Equal(500f, sum);
    }
}
