/*
 * Checks which data and config folders DataPaths.Resolve picks from the XDG variables and the
 * command-line folder, setting the variables for each case and restoring them afterwards.
 */
using Tarnwick.Platform.Storage;

namespace Tarnwick.Platform.Tests.Storage;

/// <summary>
/// Environment variables belong to the whole process; tests in one xUnit collection do not run at
/// the same time, so they cannot disturb each other's values.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class DataPathsTests
{
    // XDG_DATA_HOME, XDG_CONFIG_HOME, --data-dir → data folder, config folder ("~" = the home folder)
    [Theory]
    [InlineData("/xdg/data", "/xdg/config", null, "/xdg/data/tarnwick", "/xdg/config/tarnwick")]
    [InlineData(null, null, null, "~/.local/share/tarnwick", "~/.config/tarnwick")]
    [InlineData("relative/data", "", null, "~/.local/share/tarnwick", "~/.config/tarnwick")] // not absolute: ignored
    [InlineData("/xdg/data", "/xdg/config", "/games/haul", "/games/haul", "/games/haul/config")]
    public void Folders_follow_the_XDG_variables_unless_the_command_line_names_one(string? data, string? config, string? overrideDir, string expectedData, string expectedConfig)
    {
        // On other systems the case passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var saved = (Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));
        try
        {
            // A null value removes the variable, which is how the second row tests unset
            // variables.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
            var paths = DataPaths.Resolve(overrideDir);
            Assert.Equal(expectedData.Replace("~", home), paths.DataDirectory);
            Assert.Equal(expectedConfig.Replace("~", home), paths.ConfigDirectory);
        }
        finally
        {
            // Runs even when an assertion fails; a saved null removes the variable again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item1);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved.Item2);
        }
    }
}
