using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

/// <summary>The screen's word on the player's state: a vignette that deepens as health falls and a heartbeat near the end.</summary>
public class ScreenFeedbackTests
{
    [Theory]
    // share of health → vignette at least / at most (of 255), heartbeats in three seconds
    [InlineData(1.0f, 0, 10, false)]
    [InlineData(0.5f, 60, 160, false)]
    [InlineData(0.15f, 110, 255, true)]
    public void The_vignette_deepens_as_health_falls_and_the_heart_beats_below_a_quarter(float share, int least, int most, bool beats)
    {
        var h = new Harness();
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        Car_Selection.SelectedCar = 1;
        h.Load(SceneNames.Level(1));
        h.Tick(0.5f);
        var vitals = h.Get<PlayerVitals>();
        var vignette = h.Get<LevelHud>().Vignette;
        int before = h.Engine.Audio.PlayCounts.GetValueOrDefault(GameSounds.Heartbeat);
        int alphaMax = 0, alphaMin = 255;
        for (int i = 0; i < 180; i++)
        {
            vitals.hitPoints = share * vitals.maxHitPoints;
            vitals.painFlash = 0f;
            h.Frame();
            alphaMax = Math.Max(alphaMax, vignette.Color.A);
            alphaMin = Math.Min(alphaMin, vignette.Color.A);
        }
        Assert.InRange(alphaMin, least, most);
        Assert.InRange(alphaMax, least, most);
        int heard = h.Engine.Audio.PlayCounts.GetValueOrDefault(GameSounds.Heartbeat) - before;
        if (beats) Assert.InRange(heard, 3, 6);
        else Assert.Equal(0, heard);
    }
}
