using System.Text;

namespace Slowfire.Engine.Tests.Math;

public class Crc32Tests
{
    [Theory]
    [InlineData("", 0u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Compute_MatchesTheStandardCheckValues(string text, uint expected)
    {
        Assert.Equal(expected, Crc32.Compute(Encoding.ASCII.GetBytes(text)));
        // Names hash to the same bits, so hashes stored elsewhere stay valid.
        Assert.Equal(unchecked((int)expected), Animator.StringToHash(text));
    }
}
