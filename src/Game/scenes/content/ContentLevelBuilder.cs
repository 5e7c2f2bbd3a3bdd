/*
 * Turns level data into a playable scene. BuildCareer, BuildNamed and BuildCustom each find a
 * LevelData and a PlaceData, put the plain yard in where one is missing, and meet in BuildLevel.
 * BuildLevel first calls BuildRun for the place, player, HUD, pages and controller, then hangs
 * spawners, placed groups and delayed waves under the inactive Waves object. One BuiltContentLevel
 * is filled along the way and carries the parts from step to step, so a step may read only what an
 * earlier one has set. WaveBanner listens to the finished list of directors.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using Timer = ZombieSiege.Game.Play.Timer;
using ZombieSiege.Game.Sound;

namespace ZombieSiege.Game.Scenes;

/// <summary>What a content level build made, for tests, benchmarks and the scene's own wiring.</summary>
public sealed class BuiltContentLevel
{
    /// <summary>
    /// Set by BuildLevel only; a result that comes straight from BuildRun has null here.
    /// </summary>
    public LevelData? Data;
    /// <summary>
    /// BuildRun assigns this and the other fields marked null! in its own order, so code inside
    /// that method must not read one before its line has run.
    /// </summary>
    public BuiltPlace Place = null!;
    public GameManager Manager = null!;
    public PlayerRig Player = null!;
    public LevelHud Hud = null!;
    public LevelPages Pages = null!;
    public Timer Timer = null!;
    public BuiltResultPages Results = null!;
    public audiocontrol Audio = null!;
    /// <summary>Carries the wave director; hidden until the waves start.</summary>
    public SceneObject Waves = null!;
    public NavWorld Nav = null!;
    public readonly List<NpcSpawnPoint> Spawners = new();
    /// <summary>
    /// One entry for each AddWaves call: the main waves first, then the held waves if there are
    /// some, then one for each sub-wave.
    /// </summary>
    public readonly List<WaveDirector> Directors = new();
    /// <summary>Enemies placed at the start (patrols and watch groups).</summary>
    public readonly List<AI> Placed = new();
    /// <summary>
    /// Null when the level asks for no ally, or when the created object has no AI component.
    /// </summary>
    public AI? Ally;
}

/// <summary>
/// The one scene builder of every level: the career ("Level1" .. "Level25"), the player's own level,
/// the scenes outside the career (data/levels/scenes) and, through <see cref="SurvivalContent"/>, the
/// survival arena. It reads
/// the level's data and builds its place, the player, the HUD and pages, the level controller and the
/// enemies — patrols and watch groups placed at the start, waves of spawners, a wave held back 15 s
/// and sub-waves on their own delay — all under the "Wavemanager1" object that the waves start.
/// </summary>
public static class ContentLevelBuilder
{
    public const string HintName = "TutorialHint";

    public static void Register(SceneRegistry scenes)
    {
        for (int n = 1; n <= SceneNames.CareerLevels; n++)
        {
            // A for loop has one variable for all its turns, so the callback needs this copy.
            // Without it every career scene would read n after the loop and ask for level
            // CareerLevels + 1.
            int level = n;
            scenes.Register(SceneNames.Level(n), s => BuildCareer(s, level));
        }
        scenes.Register(SceneNames.Survival, s => SurvivalContent.Build(s));
        scenes.Register(CustomLevels.SceneName, s => BuildCustom(s));
        // The scene names come from the default library at registration, and a foreach variable is
        // new on each turn, so no copy is needed here. BuildNamed looks the name up again when the
        // scene is built.
        foreach (var name in ContentLibrary.Default().Scenes.Keys) scenes.Register(name, s => BuildNamed(s, name));
        BenchScenes.Register(scenes);
        LookScenes.Register(scenes, ContentLibrary.Default());
        FigureScenes.Register(scenes);
    }

    public static BuiltContentLevel BuildCareer(Scene scene, int n, ContentLibrary? library = null)
    {
        var e = scene.Engine;
        var lib = library ?? ContentLibrary.Default(e.Log);
        var data = lib.Level(n);
        if (data == null)
        {
            e.Log.Warn($"content: level {n} has no readable data; a plain yard stands in");
            data = FallbackLevel(n);
        }
        // The career is the one path that hands on a reward list; the named and custom levels pass
        // null.
        return BuildListed(scene, data, lib, "level " + n.ToString(System.Globalization.CultureInfo.InvariantCulture), lib.Career.Rewards);
    }

    /// <summary>A level outside the career, by its scene name; a plain yard when its file is missing.</summary>
    public static BuiltContentLevel BuildNamed(Scene scene, string name, ContentLibrary? library = null)
    {
        var e = scene.Engine;
        var lib = library ?? ContentLibrary.Default(e.Log);
        if (!lib.Scenes.TryGetValue(name, out var data))
        {
            e.Log.Warn($"content: {name} has no readable data; a plain yard stands in");
            data = FallbackLevel(0);
        }
        return BuildListed(scene, data, lib, name, rewards: null);
    }

    /// <summary>A level of the game's own content: its place by name (the plain yard when unknown), its goal checked against its waves.</summary>
    private static BuiltContentLevel BuildListed(Scene scene, LevelData data, ContentLibrary lib, string label, IReadOnlyList<int>? rewards)
    {
        var e = scene.Engine;
        var place = lib.Place(data.Place);
        if (place == null)
        {
            e.Log.Warn($"content: {label} names no known place '{data.Place}'; a plain yard stands in");
            place = PlaceBuilder.Fallback;
        }
        // A mismatch is only logged, and the level keeps its goal. Looping levels are left out of
        // the check because their waves repeat, so the count of one pass says nothing about the
        // total.
        int brought = data.EnemiesBrought();
        if (!data.Loop && brought != data.Goal) e.Log.Warn($"content: {label} has goal {data.Goal} but its waves bring {brought}");
        return BuildLevel(scene, data, place, lib, rewards);
    }

    /// <summary>
    /// "CustomLevel": the player's own level chosen on the Custom page or with --level. Its result pays
    /// nothing and leaves the career alone; a choice that is gone or broken gives the plain yard.
    /// </summary>
    public static BuiltContentLevel BuildCustom(Scene scene, ContentLibrary? library = null)
    {
        var e = scene.Engine;
        var lib = library ?? ContentLibrary.Default(e.Log);
        var chosen = CustomLevelChoice.Of(e);
        LevelData data;
        PlaceData place;
        // The pattern also fails for null, so no choice and an unplayable choice both reach the
        // yard. The two null-forgiving reads below rely on Playable meaning that data and place
        // are both present.
        if (chosen is { Playable: true })
        {
            data = chosen.Data!;
            place = chosen.Place!;
        }
        else
        {
            e.Log.Warn(chosen == null ? "Custom level: none was chosen; a plain yard stands in"
                : $"Custom level: {chosen.Name} cannot be played ({chosen.Problem}); a plain yard stands in");
            data = FallbackLevel(0);
            place = PlaceBuilder.Fallback;
        }
        var built = BuildLevel(scene, data, place, lib, rewards: null);
        // Done after BuildLevel because the result pages exist only then. A choice that could not
        // be played still leaves its own name and title here, although the yard is what was built;
        // "yard" is used only when nothing was chosen.
        built.Results.Complete.customLevel = chosen?.Name ?? "yard";
        built.Results.Complete.customTitle = chosen?.Title ?? "";
        return built;
    }

    /// <summary>A level's data on its place: the run, then its waves, groups, held waves, sub-waves, ally and hint.</summary>
    public static BuiltContentLevel BuildLevel(Scene scene, LevelData data, PlaceData place, ContentLibrary lib, IReadOnlyList<int>? rewards)
    {
        var e = scene.Engine;
        // Must come first: the waves, groups, ally and hint below hang on the Waves object, the
        // place's routes and the HUD that this call creates.
        var built = BuildRun(scene, place, lib.Look(data.Look), data.Grenades, data.InstructionPage, data.Goal, survival: false, rewards);
        built.Data = data;
        var waves = built.Waves;
        // Only this director takes the level's loop setting; the held and sub-wave directors below
        // are added without it.
        var director = waves.Add(new WaveDirector { loop = data.Loop });
        AddWaves(built, director, waves, data.Waves, place);

        foreach (var g in data.Patrols) PlaceGroup(built, waves, g, place, patrol: true);
        foreach (var g in data.Watch) PlaceGroup(built, waves, g, place, patrol: false);

        if (data.Held.Count > 0)
        {
            // The held waves get an inactive child object with a director of its own, and their
            // spawners are created under that child. Wave1_Script sits on the parent and receives
            // the child, so the wait can begin only once the waves object is in play.
            var hold = e.Create("Wave1_Hold", waves, active: false);
            hold.Tag = "Wave";
            AddWaves(built, hold.Add(new WaveDirector()), hold, data.Held, place);
            waves.Add(new Wave1_Script { Wave1_Hold = hold });
        }
        for (int i = 0; i < data.SubWaves.Count; i++)
        {
            // Each sub-wave has its own group, director and control with its own delay, so several
            // can overlap. Names count from 1: the entry at index 0 becomes "SubWave1".
            var sub = data.SubWaves[i];
            var group = e.Create("SubWave" + (i + 1), waves, active: false);
            group.Tag = "Wave";
            AddWaves(built, group.Add(new WaveDirector()), group, sub.Waves, place);
            waves.Add(new SubWave_control { SubWave = group, SubwaveTimel = sub.Delay });
        }
        if (data.Ally) built.Ally = PlaceAlly(e, place);
        if (data.TutorialHint) TutorialHint(built.Hud);
        // Comes after all AddWaves calls because ToArray copies the list as it stands; a director
        // added later would start its waves without a banner.
        built.Hud.Canvas.Add(new WaveBanner { banner = built.Hud.WaveText, directors = built.Directors.ToArray() });
        return built;
    }

    /// <summary>Everything but the enemies: place, player, HUD, pages, clock, controller, result pages, navigation.</summary>
    public static BuiltContentLevel BuildRun(Scene scene, PlaceData place, LookData look, int grenades, bool instructionPage,
        int goal, bool survival, IReadOnlyList<int>? rewards)
    {
        var e = scene.Engine;
        KitSounds.Register(e.Audio.Catalog);
        var built = new BuiltContentLevel { Place = PlaceBuilder.Build(scene, place, look) };
        e.Create("Effects").Add(new EffectPool());
        e.Create(NpcRoster.ObjectName).Add(new NpcRoster());

        // The HUD is built before the player because PlayerRig.Build takes its canvas, and it is
        // attached to the player afterwards, once the rig exists.
        var hud = built.Hud = LevelHud.Build(e);
        var pages = built.Pages = LevelPages.Build(e, instructionPage);
        var start = PlaceBuilder.Ground(place.PlayerStart, 0.02f);
        built.Player = PlayerRig.Build(e, start, place.PlayerYaw, grenades, hud.Canvas);
        built.Player.Player.Add(new NpcUseAction());
        hud.Attach(built.Player);

        // Created inactive and given to the GameManager as Wavemanager1. What is parented to it,
        // such as spawners and placed groups, stays hidden until it is activated.
        var waves = built.Waves = e.Create("Wavemanager1", active: false);
        waves.Tag = "Wave";
        built.Timer = e.Create("Timer").Add(new Timer { timerText = hud.ClockText });
        built.Audio = SceneAudio.Build(e, survival ? GameSounds.MusicSurvival : GameSounds.MusicLevel);
        built.Manager = e.Create("GameManager").Add(new GameManager
        {
            Wavemanager1 = waves, WaveText = hud.WaveText, tutorialPage = pages.Instruction,
            EnemyCountTxt = hud.Goal, DeadCountTxt = hud.Kills, PreComplete = pages.PreComplete,
            prefailPage = pages.PreFailure, pausePage = pages.Pause, Level_EnemyCount = goal,
        });
        hud.Bind(built.Manager);
        pages.Bind(built.Manager);
        // Needs the manager, timer and audio made above, so it has to stay below them.
        built.Results = ResultPages.Attach(e, built.Manager, built.Timer, built.Audio, survival, rewards);
        e.Create("GameAnalytics").Add(new GameAnalytics { isSurvival = survival });
        built.Nav = NavWorld.For(scene);
        return built;
    }

    // ---------------- enemies ----------------

    public static void AddWaves(BuiltContentLevel built, WaveDirector director, SceneObject parent, List<WaveData> waves, PlaceData place)
    {
        var e = parent.Engine;
        built.Directors.Add(director);
        for (int w = 0; w < waves.Count; w++)
        {
            var data = waves[w];
            // Values from the data are clamped: a negative count becomes 0, an interval of 0
            // becomes 0.1 and a negative pause becomes 0. The count applies to each spawner, so a
            // count of 2 with three spawn points brings 6 enemies.
            var wave = new NpcWave
            {
                countPerSpawner = Math.Max(0, data.Count), spawnInterval = MathF.Max(0.1f, data.Interval),
                delayAfter = MathF.Max(0f, data.After), waitForClear = data.WaitForClear,
            };
            foreach (var name in data.Spawners)
            {
                // An unknown spawn point is logged and skipped, which lowers the number of enemies
                // the wave brings. The wave itself is still added, so its position in the director
                // matches the data.
                if (!place.Spawns.TryGetValue(name, out var at))
                {
                    e.Log.Warn($"content: place {place.Name} has no spawn point '{name}'");
                    continue;
                }
                var s = Spawner(parent, "Spawner_" + name + "_" + (w + 1), PlaceBuilder.Ground(at, 0.02f), data, built.Place);
                wave.spawners.Add(s);
                built.Spawners.Add(s);
            }
            director.waves.Add(wave);
        }
    }

    /// <summary>
    /// Makes one spawn point that faces the player's start. AddWaves calls it for each spawn name
    /// of each wave, so a name used by two waves gets two objects, each with its own templates and
    /// settings.
    /// </summary>
    public static NpcSpawnPoint Spawner(SceneObject parent, string name, Vector3 at, WaveData data, BuiltPlace place)
    {
        var e = parent.Engine;
        var o = e.Create(name, parent);
        o.Transform.Position = at;
        var start = PlaceBuilder.Ground(place.Data.PlayerStart, 0f);
        var to = start - at;
        o.Transform.Rotation = Rotation3.Yaw(to.LengthSquared() > 1e-4f ? Rotation3.YawOf(to) : 180f);
        var s = o.Add(new NpcSpawnPoint { huntPlayer = data.Hunt, spread = 1.2f });
        foreach (var k in data.Kinds) s.templates.Add(EnemyKinds.Template(k, e.Log));
        // With no kinds listed the spawner falls back to a walker, so its template list is never
        // empty.
        if (s.templates.Count == 0) s.templates.Add(EnemyKinds.Template("walker", e.Log));
        // A wave that hunts the player ignores its route. For the others an unknown route is
        // logged and the spawner is left without a waypoint group.
        if (!data.Hunt && data.Route != null)
        {
            if (place.Routes.TryGetValue(data.Route, out var route)) s.waypointGroup = route;
            else e.Log.Warn($"content: place {place.Data.Name} has no route '{data.Route}'");
        }
        return s;
    }

    /// <summary>
    /// Places a whole group under the waves object at build time, either along a route or round a
    /// post. Members with an AI component are also recorded in built.Placed.
    /// </summary>
    private static void PlaceGroup(BuiltContentLevel built, SceneObject parent, GroupData g, PlaceData place, bool patrol)
    {
        var e = parent.Engine;
        var template = EnemyKinds.Template(g.Kind, e.Log);
        WaypointRoute? route = null;
        Vector3 post = Vector3.Zero;
        if (patrol)
        {
            if (g.Route == null || !built.Place.Routes.TryGetValue(g.Route, out route))
            {
                e.Log.Warn($"content: place {place.Name} has no route '{g.Route}'; the group stands watch at the start of the place");
                // Clearing the flag sends the group through the watch branches below, where its
                // post, if it has one, is used.
                patrol = false;
            }
        }
        if (!patrol)
        {
            // An unknown post name is logged and a missing one is not; in both cases the point
            // stays Vector3.Zero.
            if (g.Post != null && place.Posts.TryGetValue(g.Post, out var p)) post = PlaceBuilder.Ground(p, 0.02f);
            else if (g.Post != null) e.Log.Warn($"content: place {place.Name} has no post '{g.Post}'");
        }
        var start = PlaceBuilder.Ground(place.PlayerStart, 0f);
        for (int i = 0; i < g.Count; i++)
        {
            Vector3 at;
            int first = 1;
            if (patrol && route != null && route.wayPoints.Count > 0)
            {
                // Waypoints count from 1, and members start at successive ones, wrapping at the
                // end. With 4 waypoints and FirstWaypoint 3, the first three members get 3, 4 and
                // 1. Values below 1 are treated as 1.
                first = (Math.Max(1, g.FirstWaypoint) - 1 + i) % route.wayPoints.Count + 1;
                // The offset keeps members apart when the group is larger than the route: with 4
                // waypoints, members 0 and 4 share one but stand 1.6 apart.
                at = route.wayPoints[first - 1]!.Position + Ring(i, 0.8f);
            }
            else at = post + Ring(i, 1.1f);
            var to = start - at;
            float yaw = patrol ? 0f : Rotation3.YawOf(to);
            // Taken after patrol may have been cleared, so a group whose route was not found is
            // set to stand watch and gets no waypoint group.
            bool watch = !patrol;
            var r = route;
            int wp = first;
            var obj = e.Instantiate(template, at, Rotation3.Yaw(yaw), parent, o =>
            {
                var ai = o.Get<AI>();
                if (ai == null) return;
                ai.standWatch = watch;
                ai.waypointGroup = watch ? null : r;
                ai.firstWaypoint = wp;
                ai.walkOnPatrol = true;
            });
            if (obj.Get<AI>() is { } a) built.Placed.Add(a);
        }
    }

    /// <summary>Spreads a group round its point: the first at the point, then a ring.</summary>
    private static Vector3 Ring(int i, float r)
    {
        if (i == 0) return Vector3.Zero;
        float a = i * 2.399963f; // golden angle, so members never line up
        // The distance grows with the square root of i, which keeps the spacing about even as the
        // group grows. With r = 1.1, member 1 stands 1.1 out and member 4 stands 2.2 out.
        float d = r * MathF.Sqrt(i);
        return new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d);
    }

    private static AI? PlaceAlly(Engine e, PlaceData place)
    {
        var start = PlaceBuilder.Ground(place.PlayerStart, 0.02f);
        // Without a post of its own the ally stands 2 units along X and Z from the player's start.
        // It gets no parent, unlike the enemies, so it does not wait for the waves object to be
        // activated.
        var at = place.AllyPost is { } p ? PlaceBuilder.Ground(p, 0.02f) : start + new Vector3(2f, 0, 2f);
        var obj = e.Instantiate(EnemyKinds.Template("soldier", e.Log), at, Rotation3.Yaw(place.PlayerYaw), null, o =>
        {
            o.Name = "Ally";
            if (o.Get<AI>() is { } ai) { ai.standWatch = true; ai.waypointGroup = null; }
        });
        return obj.Get<AI>();
    }

    private static void TutorialHint(LevelHud hud)
    {
        var hint = UiKit.Panel(hud.Canvas, HintName, new ColorRgba(0, 0, 0, 150), new Vector2(0, 150), new Vector2(720, 96), 0.5f, 0f);
        // The panel lies over the HUD during play, so it must not take pointer input.
        hint.Get<UiImage>()!.BlocksPointer = false;
        // The labels are created empty and get their text through BindingPrompt, with actions
        // named in braces instead of fixed keys.
        BindingPrompt.On(UiKit.Label(hint, "Text", "", new Vector2(0, -16), new Vector2(700, 40), 24),
            "Zombies are coming. Aim with {Aim}, shoot with {Fire}.");
        BindingPrompt.On(UiKit.Label(hint, "Text2", "", new Vector2(0, 22), new Vector2(700, 34), 20, color: UiTheme.TextDim),
            "{Reload} reloads, {Grenade} throws a grenade, {Sprint} sprints.");
        hint.Add(new selfdead { val = 14f });
    }

    /// <summary>
    /// The goal matches the waves: three spawn points with a count of 2 give 6 enemies. If a count
    /// or spawn point changes, the goal must follow, and the names must exist in
    /// PlaceBuilder.Fallback or AddWaves skips them. The nested braces add to the lists LevelData
    /// already holds, so those must not be null.
    /// </summary>
    private static LevelData FallbackLevel(int n) => new()
    {
        Number = n, Place = PlaceBuilder.Fallback.Name, Look = "", Goal = 6, Grenades = 3,
        Waves = { new WaveData { Spawners = { "north", "east", "west" }, Kinds = { "walker" }, Count = 2, Interval = 3f } },
    };
}

/// <summary>Shows "WAVE n" for a moment each time a director starts a wave after its first.</summary>
public sealed class WaveBanner : Component
{
    public SceneObject? banner;
    /// <summary>
    /// Must be set before OnCreated, which subscribes to exactly these directors; the initializer
    /// in BuildLevel does that.
    /// </summary>
    public WaveDirector[] directors = Array.Empty<WaveDirector>();
    /// <summary>Seconds the banner stays.</summary>
    public float shown = 2.5f;

    private UiText? _text;
    /// <summary>
    /// Wave starts counted over all directors together, not for each one.
    /// </summary>
    private int _count;

    public override void OnCreated()
    {
        // Inactive children are searched too, because the banner may be hidden when this runs.
        _text = banner?.GetInChildren<UiText>(includeInactive: true);
        foreach (var d in directors) d.WaveStarted += OnWave;
    }

    public override void OnDestroyed()
    {
        // Undoes the subscriptions of OnCreated, so the array must still hold the same directors;
        // otherwise one would go on calling a destroyed banner.
        foreach (var d in directors) d.WaveStarted -= OnWave;
    }

    private void OnWave(int index)
    {
        // The index from the director is not used. Only the first wave start of the level passes
        // without a banner; if the main director starts two waves and the held one then starts its
        // first, that shows as "WAVE 3".
        _count++;
        if (banner == null || _count == 1) return;
        _text?.SetTerm("WAVE {0}", _count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        banner.SetActive(true);
        CallLater("Hide", shown, () => banner.SetActive(false));
    }
}
