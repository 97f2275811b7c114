/*
 * Keeps the GPU copy of a texture or render target in the model object's own GpuHandle and
 * compares version numbers to decide when it must be made again. A first request creates the
 * handle and lists the owner; a request with an unchanged version returns the stored copy at once.
 * Meshes are uploaded by MeshGpu and only registered here through Track. ReleaseAll walks both
 * lists, frees the GPU objects and clears the texture and target handles, so a later request
 * starts afresh. Loading and freeing need raylib's window to be open.
 */
using Raylib_cs;
using Tarnwick.Platform.Diagnostics;
using ModelRenderTexture = Tarnwick.Platform.Rendering.RenderTexture;
using ModelTexture = Tarnwick.Platform.Rendering.Texture;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's textures, render targets and meshes, made on first use. Interface
/// code gets textures here: <see cref="GetTexture(ModelRenderTexture)"/> is how the minimap
/// image shows what the map camera drew.
/// </summary>
public static unsafe class GpuResources
{
    private static readonly List<MeshGpu> Meshes = new();
    /// <summary>
    /// Holds the model objects rather than their GPU copies, because ReleaseAll has to set
    /// GpuHandle back to null on them.
    /// </summary>
    private static readonly List<object> Owners = new();

    private sealed class TextureGpu
    {
        public Texture2D Texture;
        public int Version = -1;
        /// <summary>
        /// True only for a texture loaded here; the shared white default belongs to raylib and must
        /// not be unloaded.
        /// </summary>
        public bool Owned;
    }

    private sealed class TargetGpu
    {
        public RenderTexture2D Target;
        public int Version = -1;
    }

    /// <summary>The colour texture a camera draws into. Drawn as is it is upside down: use <see cref="DrawRenderTexture"/>.</summary>
    public static Texture2D GetTexture(ModelRenderTexture renderTexture) => GetTarget(renderTexture).Texture;

    /// <summary>The GPU texture of an image; a file that cannot be read gives a white texture and one log line.</summary>
    public static Texture2D GetTexture(ModelTexture texture)
    {
        if (texture.GpuHandle is not TextureGpu gpu)
        {
            gpu = new TextureGpu();
            texture.GpuHandle = gpu;
            Owners.Add(texture);
        }
        if (gpu.Version == texture.Version) return gpu.Texture;
        if (gpu.Owned) Raylib.UnloadTexture(gpu.Texture);
        gpu.Owned = false;
        // Recorded before loading, so a file that cannot be read is not tried and logged again
        // until the texture's version changes.
        gpu.Version = texture.Version;
        gpu.Texture = White;
        if (texture.SourcePath is { } path)
        {
            var image = File.Exists(path) ? Raylib.LoadImage(path) : default;
            if (image.Data == null || image.Width == 0)
            {
                Log.Warning($"Texture '{path}' could not be read; drawing it plain white.");
                return gpu.Texture;
            }
            texture.Width = image.Width;
            texture.Height = image.Height;
            gpu.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        else if (texture.Pixels is { } pixels)
        {
            var bytes = new byte[texture.Width * texture.Height * 4];
            for (var i = 0; i < pixels.Count; i++)
            {
                // Four bytes per pixel, red first, to match the format given below: pixel 5 fills
                // bytes 20 to 23.
                var (r, g, b, a) = pixels[i].ToBytes();
                bytes[i * 4] = r; bytes[i * 4 + 1] = g; bytes[i * 4 + 2] = b; bytes[i * 4 + 3] = a;
            }
            fixed (byte* p = bytes)
            {
                // The image only borrows the pinned array while it is uploaded. It must not go to
                // UnloadImage, which would free managed memory as if raylib had allocated it.
                var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        else return gpu.Texture;
        gpu.Owned = true;
        if (texture.Smooth) Raylib.GenTextureMipmaps(ref gpu.Texture);
        Raylib.SetTextureFilter(gpu.Texture, texture.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu.Texture;
    }

    /// <summary>Draws a render texture the right way up into a window rectangle.</summary>
    public static void DrawRenderTexture(ModelRenderTexture renderTexture, Rectangle destination, Color tint)
    {
        var tex = GetTexture(renderTexture);
        // The negative source height flips the picture, because GL stores a render texture's
        // bottom row first.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), destination, System.Numerics.Vector2.Zero, 0f, tint);
    }

    /// <summary>raylib's 1×1 white texture.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    internal static RenderTexture2D GetTarget(ModelRenderTexture renderTexture)
    {
        if (renderTexture.GpuHandle is not TargetGpu gpu)
        {
            gpu = new TargetGpu();
            renderTexture.GpuHandle = gpu;
            Owners.Add(renderTexture);
        }
        if (gpu.Version != renderTexture.Version)
        {
            // A version of −1 means that no target has been loaded yet, so there is nothing to
            // unload.
            if (gpu.Version >= 0) Raylib.UnloadRenderTexture(gpu.Target);
            gpu.Target = Raylib.LoadRenderTexture(renderTexture.Width, renderTexture.Height);
            Raylib.SetTextureFilter(gpu.Target.Texture, TextureFilter.Bilinear);
            gpu.Version = renderTexture.Version;
        }
        return gpu.Target;
    }

    internal static void Track(MeshGpu mesh) => Meshes.Add(mesh);

    /// <summary>Frees everything (before the window closes).</summary>
    public static void ReleaseAll()
    {
        // Release also resets the mesh's version, so the next MeshGpu.Get uploads again although
        // the mesh keeps its handle.
        foreach (var m in Meshes) m.Release();
        Meshes.Clear();
        foreach (var owner in Owners)
        {
            switch (owner)
            {
                case ModelTexture t when t.GpuHandle is TextureGpu g:
                    if (g.Owned) Raylib.UnloadTexture(g.Texture);
                    t.GpuHandle = null;
                    break;
                case ModelRenderTexture r when r.GpuHandle is TargetGpu g:
                    if (g.Version >= 0) Raylib.UnloadRenderTexture(g.Target);
                    r.GpuHandle = null;
                    break;
            }
        }
        Owners.Clear();
    }
}
