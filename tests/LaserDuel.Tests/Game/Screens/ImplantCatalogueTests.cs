/*
 * Checks the implant catalogue as plain data, without creating a ScreensHost or opening a scene.
 * The tests walk ImplantCatalogue.Kinds and hold it against the fields of Upgrade, the robots'
 * rewards and the pictures built from the shared game art. No test here sets CurValues, so the
 * class stays out of the collection the screen tests share.
 */
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Screens;

namespace LaserDuel.Tests.Game.Screens;

public sealed class ImplantCatalogueTests
{
    static readonly Upgrade[] Kinds = ImplantCatalogue.Kinds.Select(k => ImplantCatalogue.Upgrade(k, null)).ToArray();

    [Theory]
    [InlineData("health")]
    [InlineData("explosiveammo")]
    [InlineData("exammodmg")]
    [InlineData("shield")]
    [InlineData("shrenewminus")]
    [InlineData("renew")]
    [InlineData("regenminus")]
    [InlineData("reloadminus")]
    [InlineData("frminus")]
    [InlineData("prestigemoney")]
    [InlineData("invulnerability")]
    [InlineData("bulletspeed")]
    [InlineData("mirrorcount")]
    public void EveryBonusComesWithSomeImplant(string bonus)
    {
        // The bonus is a public field name looked up by reflection, so a renamed field gives null
        // and fails the case at GetValue. Convert.ToSingle lets int and float bonuses share one
        // check.
        var field = typeof(Upgrade).GetField(bonus)!;
        Assert.Contains(Kinds, u => Convert.ToSingle(field.GetValue(u)) > 0f);
    }

    [Fact]
    public void ASupersedingImplantIsABetterOneOfTheSameSocket()
    {
        foreach (var k in ImplantCatalogue.Kinds)
            foreach (var code in k.Supersedes)
            {
                var first = ImplantCatalogue.Find(code);
                Assert.NotNull(first);
                Assert.Equal(first.Gun, k.Gun);
                Assert.True(first.Cost < k.Cost, $"{k.Codename} should cost more than {code}");
            }
    }

    [Fact]
    public void PricesFollowTheLadder()
    {
        // The cheapest implant must be payable from the first rewards of the first three robots
        // together, the dearest from less than every reward summed.
        var firstWins = RobotRoster.Robots.Select(r => r.Rewards[0]).ToArray();
        int ladder = RobotRoster.Robots.Sum(r => r.Rewards.Sum());
        Assert.True(ImplantCatalogue.Kinds.Min(k => k.Cost) <= firstWins.Take(3).Sum());
        Assert.True(ImplantCatalogue.Kinds.Max(k => k.Cost) < ladder);
    }

    [Fact]
    public void EveryKindHasAPictureAndBothSocketKindsAreServed()
    {
        var pictures = ImplantCatalogue.Pictures(ScreensHost.Content.Art);
        Assert.All(ImplantCatalogue.Kinds, k => Assert.True(pictures.ContainsKey(k.Codename)));
        Assert.Contains(ImplantCatalogue.Kinds, k => k.Gun);
        Assert.Contains(ImplantCatalogue.Kinds, k => !k.Gun);
        Assert.Equal(ImplantCatalogue.Kinds.Length, ImplantCatalogue.Kinds.Select(k => k.Codename).Distinct().Count());
    }
}
