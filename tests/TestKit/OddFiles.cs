using System.Diagnostics;
using System.Text;

namespace ZombieSiege.TestKit;

/// <summary>Things at a path that a reader of outside files must take or refuse: a marked file, a pipe, an endless device, a file too large, a folder.</summary>
public enum OddFile { Bom, Pipe, EndlessDevice, Oversize, Folder }

public static class OddFiles
{
    /// <summary>Puts a thing of that kind at <paramref name="path"/>; <paramref name="content"/> is its text where it has one, and an oversize file is longer than <paramref name="cap"/>.</summary>
    public static void Make(OddFile kind, string path, string content, int cap)
    {
        switch (kind)
        {
            case OddFile.Bom:
                File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes(content)).ToArray());
                break;
            case OddFile.Pipe:
                using (var p = Process.Start("mkfifo", new[] { path })) p.WaitForExit();
                break;
            case OddFile.EndlessDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case OddFile.Oversize:
                File.WriteAllText(path, content + new string(' ', cap));
                break;
            case OddFile.Folder:
                Directory.CreateDirectory(path);
                break;
        }
    }
}
