using Raylib_cs;

namespace ZombieSiege.Desktop;

/// <summary>A program that only places a mesh: for draws that write depth alone.</summary>
internal sealed class DepthProgram : IDisposable
{
    private Shader _shader;
    public Material Material;
    public bool Ready { get; private set; }

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(ShadowMap.Vertex, ShadowMap.Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault()) return;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = _shader;
        Ready = true;
    }

    public void Dispose()
    {
        if (Ready) Raylib.UnloadShader(_shader);
        Ready = false;
    }
}
