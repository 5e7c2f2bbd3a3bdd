using ZombieSiege.Game;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var engine = new Engine();
        GameSetup.Register(engine);
        engine.StartScene(SceneNames.Launch);
        for (int i = 0; i < 60; i++) engine.Step(1f / 60f);
        Console.WriteLine(engine.ActiveScene.Name);
        return 0;
    }
}
