/*
 * Checks that GameProcess.CleanEnvironment drops the caller's game settings, leaves other
 * variables alone and sets the child's data folder.
 */
namespace Beatkeeper.Desktop.Tests;

public class GameProcessEnvironmentTests
{
    [Fact]
    public void A_child_game_gets_none_of_the_callers_game_settings_and_its_own_data_folder()
    {
        var environment = new Dictionary<string, string?>
        {
            ["PATH"] = "/usr/bin",
            ["BEATKEEPER_DEV"] = "1",
            ["BEATKEEPER_AD_APP_KEY"] = "a-developers-key",
            ["beatkeeper_data_dir"] = "/home/someone/.local/share/beatkeeper",
            ["DISPLAY"] = ":99",
        };

        // The lower-case beatkeeper_data_dir must go as well: the prefix is matched without regard
        // to case, and only the new upper-case entry remains.
        GameProcess.CleanEnvironment(environment, "/tmp/run/data");

        Assert.Equal(
            new Dictionary<string, string?> { ["PATH"] = "/usr/bin", ["DISPLAY"] = ":99", ["BEATKEEPER_DATA_DIR"] = "/tmp/run/data" },
            environment);
    }
}
