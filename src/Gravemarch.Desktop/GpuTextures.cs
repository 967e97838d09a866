/*
 * Get hands out the GPU texture for an engine texture, keeping its handle in the texture's
 * backendHandle for quick lookup and in a list from which Dispose unloads them all.
 */
using Raylib_cs;
using EngineTexture = Gravemarch.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Gravemarch.Desktop;

/// <summary>GPU copies of the engine's CPU textures, uploaded once and again when their version changes.</summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class Handle
    {
        public RlTexture texture;
        public int version;
    }

    private readonly List<Handle> all = new();

    public RlTexture Get(EngineTexture t)
    {
        if (t.backendHandle is not Handle h)
        {
            // The blank image only gives the texture its size and storage; the real pixels arrive
            // through UpdateTexture below.
            var img = Raylib.GenImageColor(t.width, t.height, new Raylib_cs.Color(0, 0, 0, 0));
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            // int.MinValue stands for "nothing uploaded yet", so the version check below fails to
            // match and uploads at once.
            h = new Handle { texture = tex, version = int.MinValue };
            t.backendHandle = h;
            all.Add(h);
        }
        if (h.version != t.version)
        {
            Raylib.UpdateTexture(h.texture, t.pixels);
            h.version = t.version;
        }
        return h.texture;
    }

    public void Dispose()
    {
        foreach (var h in all) Raylib.UnloadTexture(h.texture);
        all.Clear();
    }
}
