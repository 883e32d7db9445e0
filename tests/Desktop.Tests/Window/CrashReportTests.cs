/*
 * Checks that a crash report lands in the log's own folder with the exception's type and message,
 * and that the console text names both the log and the crash file.
 */
namespace BusCity.Desktop.Tests.Window;

public sealed class CrashReportTests
{
    [Fact]
    public void An_escaped_exception_goes_into_a_crash_file_beside_the_log_and_the_message_names_the_log()
    {
        // The folder is not created here, so the report has to create it.
        var folder = Path.Combine(Path.GetTempPath(), "crash-" + Guid.NewGuid().ToString("N"));
        var log = Path.Combine(folder, "BusCity.log");
        var console = new StringWriter();
        try
        {
            var file = CrashReport.Write(new InvalidOperationException("wheel fell off"), log, console);

            Assert.NotNull(file);
            Assert.Equal(folder, Path.GetDirectoryName(file));
            var text = File.ReadAllText(file!);
            Assert.Contains("wheel fell off", text);
            Assert.Contains(nameof(InvalidOperationException), text);
            Assert.Contains(log, console.ToString());
            Assert.Contains(file!, console.ToString());
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
