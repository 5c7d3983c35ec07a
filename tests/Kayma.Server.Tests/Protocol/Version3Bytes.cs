namespace Kayma.Server.Tests.Protocol;

/// <summary>
/// The messages protocol version 3 added or changed, as version 3 writes them: the leaderboards' submissions,
/// pages and answers. Never regenerate a line; a later version that changes a shape adds its own table.
/// </summary>
static class Version3Bytes
{
    public static readonly Dictionary<string, (int Members, string Hex)> Messages = new()
    {
        ["GetLeaderboard"] = (2, "0D021101F6FFFFFF080000004D6170C49F3238393504"),
        ["LeaderboardPage"] = (5, "3B051155040401F6FFFFFF080000004D6170C49F3433323602000000050411040108B1AF5400F6FFFFFF080000004E616D65C49F39373900221346C5611DE13700000000050412040108616F5300F5FFFFFF090000004E616D65C49F3436333800805A4354216A403A0000000001153B000090AD4400"),
        ["ScoreAccepted"] = (3, "3903110401F6FFFFFF080000004D6170C49F3733333900408A4301"),
        ["ScoreRefused"] = (4, "3A0410040115F7FFFFFF070000004D6170C49F3436310096154601F2FFFFFF0C0000004D657373616765C49F38323434"),
        ["SubmitScore"] = (7, "0C0711110401040401F6FFFFFF080000004D6170C49F31373734F6FFFFFF080000004E616D65C49F39373500886C45720004F14500187C4501"),
    };
}
