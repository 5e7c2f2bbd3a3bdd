using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>Shows scenes one after another and photographs each once it has settled: DIR/NAME.png.</summary>
internal sealed class ScreenshotTour
{
    /// <summary>Frames each scene runs before its picture: long enough for the first hooks, lights and meshes.</summary>
    public const int FramesEach = 40;

    private readonly string[] _scenes;
    private readonly string _folder;
    private int _index, _frames;

    public ScreenshotTour(string[] scenes, string folder)
    {
        _scenes = scenes;
        _folder = folder;
    }

    /// <summary>After a frame: photographs and moves on when the scene's time is up; false once the last one is taken.</summary>
    public bool AfterFrame(Engine engine, Action<string> shoot)
    {
        if (++_frames < FramesEach) return true;
        // Scene names are the registry's own, but a name is never trusted as a path.
        shoot(Path.Combine(_folder, string.Concat(_scenes[_index].Split(Path.GetInvalidFileNameChars())) + ".png"));
        _frames = 0;
        if (++_index >= _scenes.Length) return false;
        engine.LoadScene(_scenes[_index]);
        return true;
    }
}
