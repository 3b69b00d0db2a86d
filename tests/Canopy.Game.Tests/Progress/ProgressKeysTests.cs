/*
 * Pins the names under which progress is stored: how an unlock key is formed from its index, and
 * which keys count as progress.
 */
namespace Canopy.Game.Tests.Progress;

public class ProgressKeysTests
{
    [Theory]
    [InlineData(2, "unlock2")]
    [InlineData(15, "unlock15")]
    [InlineData(123, "unlock123")]
    [InlineData(-1, "unlock-1")]
    public void An_unlock_key_is_the_prefix_and_the_decimal_index(int index, string key) => Assert.Equal(key, ProgressKeys.Unlock(index));

    /// <summary>
    /// Case matters, and the unlock prefix needs a whole number after it, which may be negative.
    /// </summary>
    [Theory]
    [InlineData("coins", true)]
    [InlineData("Screen_on", true)]
    [InlineData("unlock4", true)]
    [InlineData("unlock-2", true)]
    [InlineData("unlock", false)]
    [InlineData("unlockx", false)]
    [InlineData("Coins", false)]
    [InlineData("window.width", false)]
    public void Progress_keys_are_told_from_other_settings(string key, bool isProgress) => Assert.Equal(isProgress, ProgressKeys.IsProgressKey(key));
}
