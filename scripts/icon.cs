// Draws the desktop icon, src/TileCascade/Linux/tile-cascade.png: a chain of dominoes of the first
// colour scheme toppling to the right, the struck ones in its hit colour, on the floor's green.
// Run from the repository's root after changing it: dotnet run scripts/icon.cs
#:project ../src/TileCascade.Game/TileCascade.Game.csproj
#:property RestorePackagesWithLockFile=false

using System.IO.Compression;
using System.Numerics;
using TileCascade;
using TileCascade.Engine;

const int SIZE = 256;
// Samples per pixel along each axis: the edges are the coverage of 16 samples.
const int SAMPLES = 4;
const float GROUND = 200;
const float WIDTH = 26;
const float HEIGHT = 104;

Skin scheme = Catalogue.Schemes()[0];
var outline = new Color(0.2f, 0.21f, 0.25f);
var path = new Color(0.6f, 0.64f, 0.72f);

// Each domino turns about its bottom right corner. The third is falling onto the last, which still
// stands; the first two lean on the one after them.
float[] lefts = [44, 98, 152, 206];
float[] angles = [0, 0, 15 * MathF.PI / 180, 0];
for (int k = 1; k >= 0; k--)
    angles[k] = Leaning(lefts[k], lefts[k + 1], angles[k + 1]);

var pixels = new byte[SIZE * SIZE * 4];
for (int y = 0; y < SIZE; y++)
    for (int x = 0; x < SIZE; x++)
    {
        Vector4 sum = Vector4.Zero;
        for (int sy = 0; sy < SAMPLES; sy++)
            for (int sx = 0; sx < SAMPLES; sx++)
            {
                Color c = Shade(new Vector2(x + (sx + 0.5f) / SAMPLES, y + (sy + 0.5f) / SAMPLES));
                // Averaged with premultiplied alpha, so the transparent corners do not darken the edge.
                sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            }
        sum /= SAMPLES * SAMPLES;
        int i = (y * SIZE + x) * 4;
        float a = sum.W;
        pixels[i] = Byte(a > 0 ? sum.X / a : 0);
        pixels[i + 1] = Byte(a > 0 ? sum.Y / a : 0);
        pixels[i + 2] = Byte(a > 0 ? sum.Z / a : 0);
        pixels[i + 3] = Byte(a);
    }

string file = Path.Combine("src", "TileCascade", "Linux", "tile-cascade.png");
File.WriteAllBytes(file, Png(pixels));
Console.WriteLine($"wrote {file}");

Color Shade(Vector2 p)
{
    // The tile: a rounded square of the floor's green, lighter towards the top.
    if (RoundedBox(p - new Vector2(128, 128), new Vector2(120, 120), 44) > 0)
        return new Color(0, 0, 0, 0);
    Color c = Mix(scheme.Floor, Color.White, 0.25f * (1 - p.Y / SIZE));
    if (p.Y > GROUND && p.Y < GROUND + 16)
        c = path;
    else if (p.Y >= GROUND + 16)
        c = Mix(scheme.Floor, outline, 0.25f);
    for (int k = 0; k < lefts.Length; k++)
    {
        Vector2 centre = Local(p, lefts[k], angles[k]);
        float body = Body(centre);
        if (body > 0)
            continue;
        bool struck = k < lefts.Length - 1;
        c = body > -3 ? outline : struck ? scheme.DominoOnHit : scheme.Domino;
        bool divider = MathF.Abs(centre.Y) < 1.5f && MathF.Abs(centre.X) < WIDTH / 2 - 6;
        bool pip = false;
        foreach (float py in (float[])[-36, -16, 16, 26, 36])
            pip |= Vector2.Distance(centre, new Vector2(0, py)) < 3.5f;
        if (body <= -3 && (divider || pip))
            c = Mix(c, outline, 0.85f);
    }
    return c;
}

// A point in a domino's own frame, from its middle; the domino turned by angle about its bottom right corner.
static Vector2 Local(Vector2 p, float left, float angle)
{
    Vector2 d = p - new Vector2(left + WIDTH, GROUND);
    var turned = new Vector2(d.X * MathF.Cos(angle) + d.Y * MathF.Sin(angle), -d.X * MathF.Sin(angle) + d.Y * MathF.Cos(angle));
    return turned + new Vector2(WIDTH / 2, HEIGHT / 2);
}

static float Body(Vector2 centre) => RoundedBox(centre, new Vector2(WIDTH / 2, HEIGHT / 2), 5);

// How far a domino has turned when its top right corner comes to rest on the next domino.
static float Leaning(float left, float nextLeft, float nextAngle)
{
    float low = 0, high = MathF.PI / 2;
    for (int i = 0; i < 40; i++)
    {
        float angle = (low + high) / 2;
        var corner = new Vector2(left + WIDTH + HEIGHT * MathF.Sin(angle), GROUND - HEIGHT * MathF.Cos(angle));
        if (Body(Local(corner, nextLeft, nextAngle)) > 0)
            low = angle;
        else
            high = angle;
    }
    return low;
}

static float RoundedBox(Vector2 p, Vector2 half, float radius)
{
    Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
    return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
}

static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

// An 8-bit RGBA PNG: the signature, a header, the rows deflated in one data chunk, the end.
static byte[] Png(byte[] rgba)
{
    using var output = new MemoryStream();
    output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
    var header = new byte[13];
    System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, SIZE);
    System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), SIZE);
    header[8] = 8;
    header[9] = 6;
    Chunk(output, "IHDR", header);
    using (var rows = new MemoryStream())
    {
        using (var deflate = new ZLibStream(rows, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < SIZE; y++)
            {
                // Each row starts with its filter type: none.
                deflate.WriteByte(0);
                deflate.Write(rgba, y * SIZE * 4, SIZE * 4);
            }
        Chunk(output, "IDAT", rows.ToArray());
    }
    Chunk(output, "IEND", []);
    return output.ToArray();
}

static void Chunk(Stream output, string type, byte[] data)
{
    var length = new byte[4];
    System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
    output.Write(length);
    byte[] body = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
    output.Write(body);
    var crc = new byte[4];
    System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
    output.Write(crc);
}

static uint Crc32(byte[] bytes)
{
    uint crc = 0xFFFFFFFF;
    foreach (byte b in bytes)
    {
        crc ^= b;
        for (int k = 0; k < 8; k++)
            crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
    }
    return ~crc;
}
