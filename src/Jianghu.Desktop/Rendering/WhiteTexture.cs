using System.Runtime.InteropServices;
using Raylib_cs;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// The window library's default texture, the white one every untextured shape samples, made the same
/// kind of texture as a picture (RGBA, sides that are not powers of two, sampled as
/// <see cref="TextureCache"/> samples them). It stays white wherever it is sampled, so nothing drawn
/// looks different; but a graphics driver that compiles a shader variant for each kind of texture
/// drawn with (software rendering, tens of milliseconds each) has one kind fewer to compile for the
/// shapes and pictures of a frame. The library offers no way to give it new pixels of another size, so
/// this calls OpenGL itself; where that is not found the texture stays as it was.
/// </summary>
internal static unsafe class WhiteTexture
{
    private const int Side = 3;
    private const int Texture2D = 0x0DE1;
    private const int Rgba8 = 0x8058;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;

    /// <summary>Call once the window is open, on its thread.</summary>
    public static void MakeLikePictures()
    {
        var upload = TexImage2D();
        if (upload == null) return;
        var id = Rlgl.GetTextureIdDefault();
        var white = stackalloc uint[Side * Side];
        new Span<uint>(white, Side * Side).Fill(uint.MaxValue);
        Rlgl.EnableTexture(id);
        upload(Texture2D, 0, Rgba8, Side, Side, 0, Rgba, UnsignedByte, white);
        Rlgl.DisableTexture();
        var texture = new Raylib_cs.Texture2D { Id = id, Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        TextureCache.Filtered(texture);
    }

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D()
    {
        // From the OpenGL library the window library has loaded already, so nothing new is loaded at the
        // start; the call goes to the window's context. On Linux that library hands out its functions by name.
        if (OperatingSystem.IsLinux())
        {
            if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx)) return null;
            if (!NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var lookup)) return null;
            var name = "glTexImage2D\0"u8;
            fixed (byte* n = name)
                return (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)((delegate* unmanaged<byte*, IntPtr>)lookup)(n);
        }
        var library = OperatingSystem.IsWindows() ? "opengl32.dll" : "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glTexImage2D", out var entry)) return null;
        return (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)entry;
    }
}
