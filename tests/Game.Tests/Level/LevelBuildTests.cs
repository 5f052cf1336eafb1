using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Level;

public class LevelBuildTests
{
    [Fact]
    public void Smoke()
    {
        using var game = new GameHarness().Boot<BuildingAndRestoreState>();
        var factory = game.Service<IGameFactory>();
        Assert.NotNull(factory.Level);
        Assert.Empty(game.Logs.Errors);
    }
}
