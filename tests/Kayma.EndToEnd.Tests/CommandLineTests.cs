/*
 * Holds GameCommandLine's quick reading, TryReadPlain, against its full parser. Lines pairs
 * argument lists with whether TryReadPlain must take them. The theory then sends the same
 * arguments through Parser and through Run and compares exit codes and the options handed to the
 * callback, while the fact does the same for a callback that throws.
 */
namespace Kayma.EndToEnd.Tests;

/// <summary>The plain reading of the command line must give what System.CommandLine's parser gives, or leave it to the parser.</summary>
public class CommandLineTests
{
    public static TheoryData<string[], bool> Lines => new()
    {
        // Read without the parser: the play command, the tests' and benches' runs.
        { [], true },
        { ["--data-dir", "/tmp/k", "--script", "s.txt"], true },
        { ["--headless", "--realtime", "--seed", "42", "--scene", "oyunsahnesi2", "--server", "127.0.0.1:7777", "--log", "l.txt"], true },
        { ["--replay", "r.kreplay", "--verify", "--headless"], true },
        { ["--write-icon", "icon.png"], true },
        { ["--scene", "menü", "--seed", "0"], true },
        // Left to the parser, which reads them otherwise or refuses them.
        { ["--scene=oyunsahnesi3"], false },
        { ["--headless", "false"], false },
        { ["--seed", "-3"], false },
        { ["--seed", "x"], false },
        { ["--seed", "99999999999"], false },
        { ["--scene"], false },
        { ["--scene", "--headless"], false },
        { ["--scene", ""], false },
        { ["--scene", "a", "--scene", "b"], false },
        { ["--headless", "--headless"], false },
        { ["@args.rsp"], false },
        { ["--nope"], false },
        { ["oyunsahnesi1"], false },
        { ["--help"], false },
        { ["--version"], false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_reads_as_the_parser_reads_it(string[] args, bool plain)
    {
        // Null is the answer for a line left to the parser, so a row marked false fails as soon as
        // the quick reading accepts it.
        var read = GameCommandLine.TryReadPlain(args);
        Assert.Equal(plain, read is not null);

        // Both stay null if the callback is not reached, so comparing them also shows that a line
        // refused one way did not start the game the other way.
        GameOptions? parsed = null, ran = null;
        int parserExit = GameCommandLine.Parser(o => { parsed = o; return 7; }).Parse(args).Invoke();
        int exit = GameCommandLine.Run(args, o => { ran = o; return 7; });
        Assert.Equal(parserExit, exit);
        Assert.Equal(parsed, ran);
        if (read is not null) Assert.Equal(parsed, read);
    }

    [Fact]
    public void A_fault_in_a_plainly_read_run_ends_as_the_parser_ends_it()
    {
        int Throw(GameOptions _) => throw new InvalidOperationException("boom");
        string[] args = ["--headless"];
        // Guards the premise: if this line were left to the parser, the next assertion would not
        // exercise the quick path.
        Assert.NotNull(GameCommandLine.TryReadPlain(args));
        Assert.Equal(GameCommandLine.Parser(Throw).Parse(args).Invoke(), GameCommandLine.Run(args, Throw));
    }
}
