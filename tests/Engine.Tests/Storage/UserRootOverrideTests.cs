/*
 * Runs the real UserFolders, KeyValueStore and Log entry points against a temporary root set
 * through the process environment. The variable is shared by the whole process, so the test saves
 * it, sets it, and puts it back in the finally block, before the temporary folder is deleted.
 */
using Cobble.Logging;
using Cobble.Storage;
using Cobble.Tests.Logging;

namespace Cobble.Tests.Storage;

/// <summary>The real entry points, steered by the process environment variable.</summary>
[Collection(GlobalLogStateCollection.Name)]
public sealed class UserRootOverrideTests
{
    [Fact]
    public void With_the_override_set_folders_store_and_log_all_live_under_it_and_are_created()
    {
        using var root = new TempFolder();
        string? saved = Environment.GetEnvironmentVariable(UserFolders.RootOverrideVariable);
        Environment.SetEnvironmentVariable(UserFolders.RootOverrideVariable, root.Path);
        try
        {
            Assert.Equal(root.Combine("data", "BusCity"), UserFolders.DataHome("BusCity"));
            Assert.Equal(root.Combine("config", "BusCity"), UserFolders.ConfigHome("BusCity"));
            Assert.Equal(root.Combine("state", "BusCity"), UserFolders.StateHome("BusCity"));
            // Nothing in the test creates these folders, so the three calls above must have done
            // it.
            Assert.True(Directory.Exists(root.Combine("data", "BusCity")));
            Assert.True(Directory.Exists(root.Combine("config", "BusCity")));
            Assert.True(Directory.Exists(root.Combine("state", "BusCity")));

            var store = KeyValueStore.OpenDefault("BusCity");
            Assert.Equal(root.Combine("data", "BusCity", KeyValueStore.DefaultFileName), store.FilePath);

            Assert.Equal(root.Combine("state", "BusCity", "logs", "BusCity.log"), Log.DefaultFilePath("BusCity"));
        }
        finally
        {
            // A saved null removes the variable again, so a machine that had none set ends with
            // none.
            Environment.SetEnvironmentVariable(UserFolders.RootOverrideVariable, saved);
        }
    }
}
