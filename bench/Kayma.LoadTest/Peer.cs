namespace Kayma.LoadTest;

/// <summary>Placeholder until the colyseus peer is wired.</summary>
static class Peer
{
    public static List<Row> Run(string root, int[] steps, double hold) => [];
}
