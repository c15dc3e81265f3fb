/*
 * Owns one raylib texture handle and unloads it at most once, on Dispose.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>A texture in GPU memory, loaded through <see cref="RaylibWindow.LoadTexture"/>.</summary>
public sealed class RaylibTexture : IDisposable
{
    internal Texture2D handle { get; private set; }

    public int width => handle.Width;
    public int height => handle.Height;

    internal RaylibTexture(Texture2D handle) => this.handle = handle;

    public void Dispose()
    {
        if (handle.Id == 0) return;
        Raylib_cs.Raylib.UnloadTexture(handle);
        // Id becomes 0, so a second Dispose returns early and width reads 0.
        handle = default;
    }
}
