using System.Runtime.InteropServices;

namespace TileCascade.Desktop.Drawing;

/// <summary>
/// The few OpenGL calls raylib does not pass on, taken straight from the system's libGL, whose
/// entry points act on the context raylib made current.
/// </summary>
static partial class Gl
{
    public const int TEXTURE_2D = 0x0DE1;
    public const int TEXTURE_MAG_FILTER = 0x2800;
    public const int TEXTURE_MIN_FILTER = 0x2801;
    public const int LINEAR = 0x2601;
    public const int TEXTURE_COMPARE_MODE = 0x884C;
    public const int TEXTURE_COMPARE_FUNC = 0x884D;
    public const int COMPARE_REF_TO_TEXTURE = 0x884E;
    public const int LEQUAL = 0x0203;
    public const uint DEPTH_BUFFER_BIT = 0x00000100;
    public const int DEPTH_COMPONENT = 0x1902;
    public const int DEPTH_COMPONENT16 = 0x81A5;
    public const int UNSIGNED_SHORT = 0x1403;

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    public static partial void TexParameter(int target, int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    public static unsafe partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    public static partial void Clear(uint mask);
}
