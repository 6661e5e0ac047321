/*
 * Plays level 1's walk-through from the flashlight to the cellar door and prints "DBG" lines about
 * it, asserting nothing itself.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public sealed class HouseDebugTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    [Fact]
    public void Debug()
    {
        var game = GameHarness.FromScene("Level1");
        Umbrix.Engine.Random.InitState(20261224);
        var input = ScriptedInput.Install();
        game.StepSeconds(31f);
        var play = new HousePlaythrough(game, input);
        var brain = game.Get<ZombieBrain>("Enemies/Talbrin");
        // Added after the intro has been stepped, so only the walk is reported, on frames whose
        // number divides by 60.
        game.BeforeFrame.Add(f => { if (f % 60 == 0) Console.WriteLine($"DBG f{f} {play.State} {brain.OverlayState}"); });
        // A failed assertion in the walk is an exception too: it skips the remaining steps, is
        // printed, and the door line still follows.
        try { play.TakeFlashlight(); play.FetchStudyKey(); play.OpenStudy(); play.ReadJournal(); play.OpenCellar(); }
        catch (Exception e) { Console.WriteLine("DBG " + e.Message); }
        var d = game.Get<DynamicObject>("Doors/StudyDoor/Hinge/Door");
        Console.WriteLine($"DBG door unlocked={d.isUnlocked} open={d.isOpen} hinge={game.Find("Doors/StudyDoor/Hinge")!.transform.eulerAngles} key={game.FindObjectOfType<Inventory>()!.CheckItemIDInventory(0)}");
    }
}
