using Bot;

namespace Game.Tests;

/// <summary>The bot keeps no static state: each player lives on its scene. A static added to it
/// fails here until the bot has a reset of its own, called with the other layers' resets.</summary>
public sealed class BotStaticsTests
{
    [Fact]
    public void TheBotHoldsNoStaticState() =>
        Assert.Empty(StaticsAudit.StateFields(typeof(AutoPlayer).Assembly.GetTypes()).Select(f => f.Name));
}
