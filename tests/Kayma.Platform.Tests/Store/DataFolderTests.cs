/*
 * Checks the order in which the sources of the data folder are asked, and that resolving a folder
 * creates it. Choose gets the environment as a function and the home folder as a string, so the
 * cases run without changing the process's own variables.
 */
using Kayma.Platform.Store;

namespace Kayma.Platform.Tests.Store;

public class DataFolderTests
{
    /// <summary>
    /// An empty string counts as not set, so the next source is asked. The kayma subfolder is added
    /// under XDG_DATA_HOME and the home default, not to a folder named outright.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Cases => new()
    {
        // --data-dir, KAYMA_DATA_DIR, XDG_DATA_HOME, expected
        { "/saves/a", "/env/b", "/xdg", "/saves/a" },
        { null, "/env/b", "/xdg", "/env/b" },
        { "", "/env/b", "/xdg", "/env/b" },
        { null, null, "/xdg", "/xdg/kayma" },
        { null, "", "", "/home/p/.local/share/kayma" },
        { null, null, "relative/xdg", "/home/p/.local/share/kayma" }, // XDG says: ignore a relative path
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_option_wins_then_the_environment_then_the_XDG_data_home(string? option, string? env, string? xdg, string expected)
    {
        string? Environment(string name) => name switch
        {
            "KAYMA_DATA_DIR" => env,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };
        Assert.Equal(expected, DataFolder.Choose(option, Environment, "/home/p"));
    }

    [Fact]
    public void Resolve_creates_the_folder()
    {
        using var folder = new TempDataFolder();
        // Neither level exists yet, so the parent has to be created too.
        var target = Path.Combine(folder.Path, "nested", "kayma");
        Assert.Equal(target, DataFolder.Resolve(target));
        Assert.True(Directory.Exists(target));
    }
}
