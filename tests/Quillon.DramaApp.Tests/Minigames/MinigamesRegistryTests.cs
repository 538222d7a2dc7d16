/*
 * Checks the static minigame registry with recording fakes: which game a name starts, which calls
 * reach it and when it stops being the running one. FakeGame lists each call in Calls and keeps
 * the exit callback it was started with, so a test ends a game by invoking Exit. The registry is
 * shared by the whole process, so the constructor and Dispose both reset it around each test.
 */
using Quillon.Platform;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Minigames;

public sealed class MinigamesRegistryTests : IDisposable
{
    private sealed class FakeGame(string name) : IMinigame
    {
        public readonly List<string> Calls = [];
        public Action? Exit;

        public string GetName() => name;

        public void StartGame(Action<Action<int, string?>>? onRequestResult, Action? onResult, Action? onExit)
        {
            Calls.Add("start");
            Exit = onExit;
        }

        // closes later, as a game with a closing fade does
        public void Close() => Calls.Add("close");

        public void SetAvailable(bool available) => Calls.Add("available " + available);

        public void SetPoints(int points) => Calls.Add("points " + points);
    }

    public MinigamesRegistryTests() => Player.DramaApp.Minigames.Reset();

    public void Dispose() => Player.DramaApp.Minigames.Reset();

    [Fact]
    public void Unknown_names_do_nothing_and_a_remembered_balance_reaches_the_next_game()
    {
        var slot = new FakeGame("slot");
        Player.DramaApp.Minigames.Register(slot);
        Player.DramaApp.Minigames.SetPoints(40);
        // Drops whatever registering and SetPoints sent to the game, so that the later list shows
        // only what StartGame caused. The 40 must then come from the registry's own memory.
        slot.Calls.Clear();
        var called = false;
        foreach (var name in new[] { null, "", "cards" })
            Player.DramaApp.Minigames.StartGame(name, _ => called = true, () => called = true, () => called = true);
        Assert.False(called);
        Assert.Empty(slot.Calls);
        Assert.False(Player.DramaApp.Minigames.IsRunning());

        Player.DramaApp.Minigames.StartGame("slot", null, null, null);
        Assert.Equal(["start", "points 40"], slot.Calls);
        Assert.True(Player.DramaApp.Minigames.IsRunning());
    }

    [Fact]
    public void Close_keeps_the_game_current_until_it_reports_its_exit()
    {
        var slot = new FakeGame("slot");
        Player.DramaApp.Minigames.Register(slot);
        // With no game running, Close has nothing to reach, so the registered game must not see
        // it.
        Player.DramaApp.Minigames.Close();
        Assert.Empty(slot.Calls);

        int exits = 0;
        Player.DramaApp.Minigames.StartGame("slot", null, null, () => exits++);
        Player.DramaApp.Minigames.Close();
        Assert.Contains("close", slot.Calls);
        // the closing fade still plays: a back key now must still reach the game
        Assert.True(Player.DramaApp.Minigames.IsRunning());
        // The game's exit report, not Close, ends the run: it clears the running state and then
        // reaches the caller's onExit once.
        slot.Exit!();
        Assert.False(Player.DramaApp.Minigames.IsRunning());
        Assert.Equal(1, exits);
    }

    [Fact]
    public void A_second_game_of_the_same_name_is_refused_and_availability_reaches_every_game()
    {
        var first = new FakeGame("slot");
        var second = new FakeGame("slot");
        var other = new FakeGame("wheel");
        using var capture = Log.Capture();
        Player.DramaApp.Minigames.Register(first);
        Player.DramaApp.Minigames.Register(second);
        Player.DramaApp.Minigames.Register(other);
        Assert.Contains("Error: minigame slot is already registered at Minigames", capture.Messages(LogLevel.Error));
        Assert.Equal(["slot", "wheel"], Player.DramaApp.Minigames.GetNames().Order());
        Player.DramaApp.Minigames.SetAvailable(false);
        // Exactly one entry also shows that registering by itself sends the game nothing.
        Assert.Equal(["available False"], first.Calls);
        Assert.Equal(["available False"], other.Calls);
        Assert.Empty(second.Calls);
    }
}
