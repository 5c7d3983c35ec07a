/*
 * Checks the text form of a `CarLook`: `Encode` followed by `TryDecode` must give an equal look,
 * and malformed or out-of-range text must be refused.
 */
using Kayma.Game.Garage;

namespace Kayma.Game.Tests.Garage;

/// <summary>The look's text in a player property comes from another game: it reads back exactly, or not at all.</summary>
public class CarLookTests
{
    [Fact]
    public void A_look_reads_back_from_its_text()
    {
        // Includes a black paint, whose leading zeros must survive, and the heights −4 and 2; a
        // height of 3 is refused below.
        foreach (var look in new[] { CarLook.Factory(0), CarLook.Factory(2), new CarLook(0, 3, 0xFFFFFF, -4f, true), new CarLook(0x123456, 1, 0xABCDEF, 2f, false) })
        {
            Assert.True(CarLook.TryDecode(look.Encode(), out var back), look.Encode());
            Assert.Equal(look, back);
        }
    }

    /// <summary>
    /// The rows cover missing and extra fields, bad or overlong colours, rim numbers outside the
    /// range, heights that are fractional, too large or not a number, and a last field other than 0
    /// or 1.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("d0201c;1;d4af37;-4")]
    [InlineData("d0201c;1;d4af37;-4;1;0")]
    [InlineData("zz201c;1;d4af37;-4;1")]
    [InlineData("1d0201c;1;d4af37;-4;1")]
    [InlineData("d0201c;4;d4af37;-4;1")]
    [InlineData("d0201c;-1;d4af37;-4;1")]
    [InlineData("d0201c;1;d4af37;-4.5;1")]
    [InlineData("d0201c;1;d4af37;3;1")]
    [InlineData("d0201c;1;d4af37;NaN;1")]
    [InlineData("d0201c;1;d4af37;1e30;1")]
    [InlineData("d0201c;1;d4af37;-4;2")]
    [InlineData("d0201c;1;d4af37;-4;true")]
    public void Anything_else_does_not_read(string? text) => Assert.False(CarLook.TryDecode(text, out _));
}
