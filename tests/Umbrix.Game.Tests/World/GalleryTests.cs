using System.Numerics;
using Umbrix.Engine.Audio;
using Umbrix.Engine.Core;
using Umbrix.Engine.Hosting;
using Umbrix.Engine.Input;
using Umbrix.Engine.Math;
using Umbrix.Engine.Rendering;
using Umbrix.Engine.UI;
using Umbrix.Game.Game;
using Umbrix.Game.Player;
using Umbrix.Game.World;
using InventoryComponent = Umbrix.Game.Inventory.Inventory;

namespace Umbrix.Game.Tests.World;

/// <summary>The interaction gallery as the game loads it, played with scripted keys and mouse.</summary>
public class GalleryTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly GameHarness game;
    readonly ScriptedInput input;

    public GalleryTests()
    {
        game = GameHarness.FromScene("Gallery");
        input = ScriptedInput.Install();
        game.Step(10);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        data.Dispose();
    }

    [Fact]
    public void The_gallery_loads_with_its_fixtures_wired()
    {
        Assert.Empty(game.Log.OfLevel(LogLevel.Error));
        Assert.Empty(game.Log.OfLevel(LogLevel.Warning));
    }
}
