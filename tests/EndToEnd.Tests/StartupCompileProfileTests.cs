using Cobble.EndToEnd.Support;
using Xunit.Abstractions;

namespace Cobble.EndToEnd;

/// <summary>
/// The start-up compile profile the game keeps in its state folder: a start leaves one for the next, and a damaged
/// profile or a state folder that cannot be made never stops a level from being played.
/// </summary>
public sealed class StartupCompileProfileTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    public static TheoryData<string> States => ["fresh", "damaged profile", "state folder blocked"];

    [Theory]
    [MemberData(nameof(States))]
    [Trait("Category", "Process")]
    public void A_headless_level_plays_to_its_end_and_leaves_a_profile_where_it_can(string state)
    {
        var root = Directory.CreateTempSubdirectory("buscity-profile-");
        try
        {
            var stateFolder = Path.Combine(root.FullName, "state", "BusCity");
            var profile = Path.Combine(stateFolder, "startup-headless.jitprofile");
            if (state == "damaged profile")
            {
                Directory.CreateDirectory(stateFolder);
                File.WriteAllBytes(profile, [0x4d, 0x43, 0x4a, 0x00, 0xff, 0xff, 0x13, 0x37, 0x00, 0x01]);
            }
            else if (state == "state folder blocked")
            {
                Directory.CreateDirectory(Path.GetDirectoryName(stateFolder)!);
                File.WriteAllText(stateFolder, "not a folder");
            }

            var run = GameProcess.Run(["--headless", "--level", "1", "--autopilot"], null, root.FullName, Limit);
            output.WriteLine(run.Output);

            Assert.False(run.TimedOut, "the run did not end");
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("autopilot: level complete", run.Output, StringComparison.Ordinal);
            if (state == "state folder blocked")
            {
                Assert.Contains("start-up compile profile not used", run.Output, StringComparison.Ordinal);
            }
            else
            {
                // The runtime writes the profile as the process ends; a damaged one is replaced by a good one.
                Assert.True(File.Exists(profile), "no profile was left for the next start");
                Assert.True(new FileInfo(profile).Length > 1000, "the profile left holds next to nothing");
            }
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
