using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>Draws the prize wheel: repaints its face and moves the prize labels only when it turned, and ticks per sector passed.</summary>
public sealed class WheelView : Component
{
    public PrizeWheel? Wheel;
    public UiImage? Face;
    public UiText[] Labels = Array.Empty<UiText>();
    /// <summary>The cash each label shows, grouped as the player's language writes it.</summary>
    public int[] Prizes = Array.Empty<int>();
    /// <summary>Distance of the labels from the centre, as a share of the radius.</summary>
    public float LabelRadius = 0.66f;
    /// <summary>Side of the painted picture, pixels.</summary>
    public int Resolution = 360;

    private WheelPainter? _painter;
    private float _painted = float.NaN;
    private int _lastSector = -1;

    public override void OnCreated()
    {
        _painter = new WheelPainter(Resolution);
        if (Face != null) Face.Picture = _painter.Picture;
        for (int i = 0; i < Labels.Length && i < Prizes.Length; i++) Labels[i].SetNumber(Prizes[i]);
        Refresh();
    }

    public override void OnFrame()
    {
        // Rebuilds a label's text only when the language changed.
        for (int i = 0; i < Labels.Length && i < Prizes.Length; i++) Labels[i].SetNumber(Prizes[i]);
        Refresh();
    }

    private void Refresh()
    {
        if (Wheel == null || _painter == null) return;
        float angle = Wheel.Angle;
        if (angle == _painted) return;
        _painted = angle;
        _painter.Paint(Wheel.Sectors, angle);
        var box = Owner.Get<UiBox>();
        float radius = (box?.Size.X ?? 400) / 2 * LabelRadius;
        float size = Wheel.SectorSize;
        for (int i = 0; i < Labels.Length && i < Wheel.Sectors.Count; i++)
        {
            float a = (i * size + size / 2 + angle) * MathF.PI / 180f;
            var lb = Labels[i].Owner.Get<UiBox>();
            if (lb != null) lb.Position = new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
        }
        int sector = Wheel.SectorAt(angle);
        if (Wheel.IsSpinning && sector != _lastSector)
            audiocontrol.PlayEffect(Engine, FrontendSounds.WheelTick, 0.5f);
        _lastSector = sector;
    }
}
