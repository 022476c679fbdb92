/*
 * Pins the exact text of composed storage keys, since a changed spelling would no longer match
 * values already saved, and checks that a negative index or a null name throws.
 */
using Shadeborn.Game.Services;

namespace Shadeborn.Tests.Storage;

public class SavedKeysTests
{
    [Theory]
    [InlineData(0, "skillContainer0")]
    [InlineData(9, "skillContainer9")]
    [InlineData(10, "skillContainer10")]
    public void SkillContainerKeyIsThePrefixAndTheDecimalIndex(int index, string key) =>
        Assert.Equal(key, SavedKeys.SkillContainer(index));

    [Fact]
    public void ComposedKeysRefuseBadInput()
    {
        Assert.Equal("WoodCollected", SavedKeys.Collected("Wood"));
        // The space is kept as it is in the key.
        Assert.Equal("Iron OreCollected", SavedKeys.Collected("Iron Ore"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SavedKeys.SkillContainer(-1));
        Assert.Throws<ArgumentNullException>(() => SavedKeys.Collected(null!));
    }
}
