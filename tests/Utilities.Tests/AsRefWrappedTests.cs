/*
 * Assigning an AsRefWrapped shares its holder, so a Set through either variable shows in both.
 */
namespace Utilities.Tests;

public class AsRefWrappedTests
{
    [Fact]
    public void HoldersShareOneValue()
    {
        AsRefWrapped<int> shared = 3;
        var other = shared;
        other.Set(5);
        int read = shared;
        Assert.Equal(5, read);
        Assert.Equal(5, shared.Value);
    }
}
