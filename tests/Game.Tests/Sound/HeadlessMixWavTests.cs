/*
 * Starts the built desktop program as a child process, lets it drive level 1 headless for 20 game
 * seconds, and measures the WAV it writes. The test checks the format and length first, then the
 * loudness, then the longest silent stretch. ExecutablePath finds the program from the test's own
 * output folder, so the desktop project must already be built in the same configuration and
 * framework.
 */
using System.Diagnostics;
using Cobble.Audio.Decoding;
using Cobble.Audio.Mixing;

namespace TesselGame.Tests.Sounds;

/// <summary>The executable's own WAV of a short headless drive (<c>--mix-wav</c>), read back and measured for holes.</summary>
public sealed class HeadlessMixWavTests
{
    private static string ExecutablePath
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            // Five levels up from the framework folder: configuration, bin, project, tests,
            // repository.
            var repo = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(repo, "src", "Desktop", "bin", here.Parent.Name, here.Name, "BusCity.dll");
        }
    }

    [Fact]
    public void A_short_headless_drive_written_as_a_wav_has_sound_and_no_hole()
    {
        var folder = Directory.CreateTempSubdirectory("tessel-mixwav-").FullName;
        try
        {
            var wav = Path.Combine(folder, "drive.wav");
            var psi = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = Path.GetDirectoryName(ExecutablePath)!,
            };
            foreach (var a in new[] { ExecutablePath, "--level", "1", "--autopilot", "--headless", "--run-for", "20", "--mix-wav", wav })
                psi.ArgumentList.Add(a);
            // Points the program's user data at the temporary folder, which is deleted at the end.
            psi.Environment["COBBLE_USER_ROOT"] = folder;
            using var p = Process.Start(psi)!;
            // Read asynchronously while stdout is drained: if the child filled an unread stderr
            // pipe, it would block and stdout would never end.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "the run did not end");
            Assert.Contains("mix: ", stdout);

            using var reader = WavSampleReader.TryOpen(File.ReadAllBytes(wav));
            Assert.NotNull(reader);
            Assert.Equal((2, 44100), (reader.Channels, reader.SampleRate));
            // --run-for counts game seconds on the headless fast clock: 20 s of sound.
            Assert.InRange(reader.Frames / 44100f, 19.9f, 20.1f);
            // Two interleaved channels, so two floats per frame.
            var samples = new float[reader.Frames * 2];
            reader.Read(samples);
            Assert.True(MixAnalysis.Rms(samples, 0, (int)reader.Frames) > 0.02f);
            // Skips the first 4410 frames, 0.1 s, so silence at the very start does not count as a
            // hole.
            var (hole, at) = MixAnalysis.LongestSilence(samples, fromFrame: 4410);
            // The limit is 5 ms: 44100 * 5 / 1000 gives 220 frames in integer arithmetic.
            Assert.True(hole <= 44100 * 5 / 1000, $"{hole} silent frames at {at / 44100f:0.000} s; {stderr.Result}");
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temp cleanup.
            }
        }
    }
}
