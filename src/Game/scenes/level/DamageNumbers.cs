using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// Floating damage numbers, shown only when the player turns them on: what a bullet took off an
/// enemy rises from the hit and fades. Pellets of one blast on one enemy add up into one number.
/// A fixed set of boards, reused oldest first.
/// </summary>
public sealed class DamageNumbers : Component
{
    public const int Count = 12;
    public const float Life = 0.9f;
    /// <summary>Hits on one enemy this close together show as one number.</summary>
    public const float MergeWithin = 0.12f;

    public HitEffects? hits;
    private readonly SceneObject[] _boards = new SceneObject[Count];
    private readonly UiText[] _texts = new UiText[Count];
    private readonly float[] _born = new float[Count];
    private readonly float[] _amount = new float[Count];
    private readonly NpcHealth?[] _target = new NpcHealth?[Count];
    private readonly ColorRgba[] _color = new ColorRgba[Count];
    private readonly Action<DamageDealt> _onDealt;
    private Comforts? _comforts;
    private int _next;

    public DamageNumbers() { _onDealt = OnDealt; }

    public override void OnCreated()
    {
        for (int i = 0; i < Count; i++)
        {
            var b = Engine.Create("Number" + i, Owner, active: false);
            b.Add(new UiCanvas { WorldSpace = true, WorldScale = 0.02f, ReferenceSize = new Vector2(90, 40) });
            var label = Engine.Create("Text", b);
            label.Add(new UiBox { Size = new Vector2(90, 40) });
            _texts[i] = label.Add(new UiText { FontSize = 34f, Wrap = false });
            _boards[i] = b;
        }
    }

    public override void OnFirstRun()
    {
        hits ??= Engine.FindComponent<HitEffects>();
        if (hits != null) hits.Dealt += _onDealt;
    }

    public override void OnDestroyed()
    {
        if (hits != null) hits.Dealt -= _onDealt;
    }

    /// <summary>Numbers floating now.</summary>
    public int Shown
    {
        get { int n = 0; foreach (var b in _boards) if (b.ActiveSelf) n++; return n; }
    }

    /// <summary>The newest number's text.</summary>
    public string Newest => _texts[(_next + Count - 1) % Count].Text;

    private void OnDealt(DamageDealt d)
    {
        if (!((_comforts ??= Comforts.Of(Engine))?.Current.DamageNumbers ?? DesktopSettings.Defaults.DamageNumbers)) return;
        int last = (_next + Count - 1) % Count;
        int i;
        if (_boards[last].ActiveSelf && _target[last] == d.Target && Now - _born[last] < MergeWithin) i = last;
        else
        {
            i = _next;
            _next = (_next + 1) % Count;
            _amount[i] = 0f;
            _target[i] = d.Target;
            // Side by side in turn, so quick shots on one enemy do not print over each other.
            var right = CameraView.Main(Engine)?.Transform.Right ?? Vector3.UnitX;
            _boards[i].Transform.Position = d.Point + new Vector3(0f, 0.25f, 0f) + right * (0.3f * (i % 3 - 1));
            _boards[i].SetActive(true);
        }
        _born[i] = Now;
        _amount[i] += d.Amount;
        _color[i] = d.Head ? new ColorRgba(255, 214, 70) : new ColorRgba(245, 245, 240);
        _texts[i].SetNumber((int)MathF.Ceiling(_amount[i] - 0.01f));
    }

    public override void OnFrame()
    {
        float dt = Dt;
        for (int i = 0; i < Count; i++)
        {
            if (!_boards[i].ActiveSelf) continue;
            float age = (Now - _born[i]) / Life;
            if (age >= 1f) { _boards[i].SetActive(false); _target[i] = null; continue; }
            _boards[i].Transform.Position += new Vector3(0f, 0.9f * (1f - age) * dt, 0f);
            var c = _color[i];
            _texts[i].Color = new ColorRgba(c.R, c.G, c.B, (byte)(255f * MathF.Min(1f, 3f * (1f - age))));
        }
    }
}
