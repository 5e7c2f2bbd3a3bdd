/*
 * Gives orders to an allied NPC and checks what it does and which voice lines it plays. `Ally`
 * builds a commandable ally with a named clip for each kind of answer, and `Plays` counts how
 * often a clip was started. The tests space their commands by ticking the clock, because the time
 * between two uses decides whether one toggles following, is ignored, or adds to the joke count.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

public class NpcCommandTests
{
    private static (NpcFixture f, AI ai) Ally(Action<AI>? setup = null)
    {
        var f = new NpcFixture();
        // The joke needs a known length of 4 s, since a test checks that answers stay quiet while
        // it plays.
        f.E.Audio.Catalog.Register("joke", 4f, () => Array.Empty<float>());
        var ai = f.Npc(new Vector3(2, 0, 3), 0, a =>
        {
            a.factionNum = 1;
            a.followOnUse = true;
            a.followFx1 = a.followFx2 = "follow";
            a.stayFx1 = a.stayFx2 = "stay";
            a.jokeFx = "joke";
            setup?.Invoke(a);
        });
        f.Tick(1f);
        return (f, ai);
    }

    /// <summary>
    /// A clip that was never played has no entry, which counts as 0.
    /// </summary>
    private static int Plays(NpcFixture f, string clip) => f.E.Audio.PlayCounts.TryGetValue(clip, out var n) ? n : 0;

    [Fact]
    public void Two_uses_a_third_of_a_second_apart_toggle_once()
    {
        var (f, ai) = Ally();
        ai.CommandNPC();
        // The second use, at 0.3 s, is too soon and changes nothing; the third, at 0.9 s, is
        // accepted and ends the following.
        f.Tick(0.3f);
        ai.CommandNPC();
        Assert.True(ai.followPlayer);
        Assert.Equal(1, Plays(f, "follow"));
        Assert.Equal(0, Plays(f, "stay"));
        f.Tick(0.6f);
        ai.CommandNPC();
        Assert.False(ai.followPlayer);
        // An ally told to stay takes the spot where it stands as its new `startPosition`.
        Assert.Equal(ai.Transform.Position, ai.startPosition);
        Assert.Equal(1, Plays(f, "stay"));
    }

    [Fact]
    public void Thirty_four_quick_uses_tell_one_joke_and_a_slow_use_restarts_the_count()
    {
        var (f, ai) = Ally();
        for (int i = 0; i < 34; i++) { ai.CommandNPC(); f.Tick(0.2f); }
        Assert.Equal(1, ai.JokesTold);
        Assert.Equal(0, ai.jokeCount);
        Assert.Equal(1, Plays(f, "joke"));

        // Answers stay quiet while the joke plays; the toggle still happens.
        bool before = ai.followPlayer;
        // With the 0.2 s that ended the loop, 0.6 s have passed since the last use, enough for
        // this one to toggle.
        f.Tick(0.4f);
        ai.CommandNPC();
        Assert.NotEqual(before, ai.followPlayer);
        int answers = Plays(f, "follow") + Plays(f, "stay");

        // Five seconds outlast the 4 s joke, so answers can be heard again. The 40 uses below
        // would be enough for a second joke, but the pause after the first 20 restarts the count
        // and neither half gets to 34.
        f.Tick(5f);
        for (int i = 0; i < 20; i++) { ai.CommandNPC(); f.Tick(0.2f); }
        f.Tick(0.6f);
        for (int i = 0; i < 20; i++) { ai.CommandNPC(); f.Tick(0.2f); }
        Assert.Equal(1, ai.JokesTold);
        Assert.True(Plays(f, "follow") + Plays(f, "stay") > answers);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Npc_not_of_faction_1_or_without_follow_on_use_ignores_commands(int faction, bool followOnUse)
    {
        var (f, ai) = Ally(a => { a.factionNum = faction; a.followOnUse = followOnUse; });
        // Forty uses would have earned an obedient ally a joke.
        for (int i = 0; i < 40; i++) { ai.CommandNPC(); f.Tick(0.1f); }
        Assert.False(ai.followPlayer);
        Assert.Equal(0, ai.JokesTold);
        Assert.Equal(0, Plays(f, "follow"));
        Assert.False(ai.turning);
    }

    [Fact]
    public void Command_turns_the_ally_to_the_player_unless_an_attack_runs()
    {
        var (f, ai) = Ally();
        ai.CommandNPC();
        Assert.True(ai.turning);
        f.Tick(2.2f);
        // An attack in progress blocks only the turn: the second command still switches following
        // off. The wait before it lets the first turn finish, so that `turning` can be read as
        // false.
        ai.attackFinished = false;
        ai.CommandNPC();
        Assert.False(ai.turning);
        Assert.False(ai.followPlayer);
    }

    [Fact]
    public void Roster_move_order_sends_followers_and_the_first_one_answers()
    {
        var (f, ai) = Ally(a => a.moveToFx1 = a.moveToFx2 = "moveto");
        var second = f.Npc(new Vector3(3, 0, 3), 0, a => { a.factionNum = 1; a.followPlayer = true; a.moveToFx1 = a.moveToFx2 = "moveto"; });
        var stay = f.Npc(new Vector3(-3, 0, 3), 0, a => a.factionNum = 1);
        f.Tick(0.5f);
        ai.followPlayer = true;
        f.Roster.MoveAllies(new Vector3(10, 0, 10));
        // Two followers get the order, yet only one line is played.
        Assert.Equal(1, Plays(f, "moveto"));
        foreach (var a in new[] { ai, second })
        {
            Assert.True(a.orderedMove);
            Assert.False(a.followPlayer);
            Assert.Equal(new Vector3(10, 0, 10), a.startPosition);
        }
        Assert.False(stay.orderedMove);
        Assert.Equal(0f, ai.vocalFx!.Spatial);
    }
}
