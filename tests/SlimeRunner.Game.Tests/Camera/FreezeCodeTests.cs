/*
 * Checks how a number becomes three flags, highest bit first: 4 is 100 in binary, so only the
 * first flag is set, and 15 reads as 7.
 */
namespace SlimeRunner.Game.Tests.Cameras;

public sealed class FreezeCodeTests
{
    [Theory]
    [InlineData(7, true, true, true)]
    [InlineData(3, false, true, true)]
    [InlineData(4, true, false, false)]
    [InlineData(5, true, false, true)]
    [InlineData(0, false, false, false)]
    [InlineData(15, true, true, true)] // bits above the three read are ignored
    public void The_first_flag_is_the_highest_of_the_bits_read(int code, bool x, bool y, bool z)
    {
        Assert.Equal([x, y, z], new AnalyzeBinaryAccess().TransformCode(code, 3));
    }
}
