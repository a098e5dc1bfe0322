using System.Numerics;
using Raylib_cs;
using TileCascade.Engine;
using TileCascade.Engine.Rendering;
using Camera = TileCascade.Engine.Rendering.Camera;
using Color = TileCascade.Engine.Color;
using Material = TileCascade.Engine.Rendering.Material;

namespace TileCascade.Desktop.Drawing;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Strokes and particles: geometry that changes every frame, built on the CPU as camera-facing
    /// quads and sent through raylib's immediate mode (its own batch and shader), blended, after the
    /// transparent meshes. Both faces are drawn, so the mirrored view's winding does not matter.
    /// </summary>
    void DrawEffects(Scene scene, Camera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        if (scene.Lines.Count == 0 && scene.ParticleSystems.Count == 0 && scene.Sprites.Count == 0)
            return;
        // The interface is drawn next with raylib's own screen matrices: keep them to put back.
        Matrix4x4 screenProjection = Rlgl.GetMatrixProjection(), screenModelview = Rlgl.GetMatrixModelview();
        // raylib reads its matrices column by column; ours are laid out row by row.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();
        Vector3 eye = camera.Object.Position;
        foreach (SpriteRenderer sprite in scene.Sprites.Items)
            DrawSprite(sprite);
        foreach (LineRenderer line in scene.Lines.Items)
            DrawLine(line, eye);
        Vector3 right = camera.Object.Right, up = camera.Object.Up;
        foreach (ParticleSystem particles in scene.ParticleSystems.Items)
            DrawParticles(particles, right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenModelview);
    }

    void DrawLine(LineRenderer line, Vector3 eye)
    {
        ReadOnlySpan<Vector3> points = line.Positions;
        if (points.Length < 2 || line.Material is not Material material)
            return;
        BeginEffect(material);
        Color tint = material.Color;
        Vector2 scale = material.MainTextureScale, offset = material.MainTextureOffset;
        float half = line.Width * 0.5f;
        float along = 0;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector3 a = points[i], b = points[i + 1];
            float length = Vector3.Distance(a, b);
            if (length < 1e-5f)
                continue;
            Vector3 sideA = Side(points, i, eye) * half, sideB = Side(points, i + 1, eye) * half;
            // The texture repeats once per width of strip, so a scrolling offset slides along it at a steady pace.
            float u0 = along / line.Width * scale.X + offset.X, u1 = (along + length) / line.Width * scale.X + offset.X;
            along += length;
            Corner(a - sideA, u0, offset.Y);
            Corner(a + sideA, u0, scale.Y + offset.Y);
            Corner(b + sideB, u1, scale.Y + offset.Y);
            Corner(b - sideB, u1, offset.Y);
        }
        Rlgl.End();
        EndEffect();
    }

    /// <summary>The unit vector across the strip at point <paramref name="i"/>: square to its direction and to the view.</summary>
    static Vector3 Side(ReadOnlySpan<Vector3> points, int i, Vector3 eye)
    {
        Vector3 direction = points[Math.Min(i + 1, points.Length - 1)] - points[Math.Max(i - 1, 0)];
        Vector3 side = Vector3.Cross(direction, eye - points[i]);
        return side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
    }

    void DrawParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        ReadOnlySpan<Particle> particles = system.Particles;
        if (particles.Length == 0 || system.Material is not Material material)
            return;
        BeginEffect(material);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly Particle p in particles)
        {
            (float size, Color c) = system.Look(p);
            Color tint = c * material.Color;
            float angle = p.Angle * MathF.PI / 180f;
            float cos = MathF.Cos(angle) * size * 0.5f, sin = MathF.Sin(angle) * size * 0.5f;
            Vector3 r = right * cos + up * sin, u = up * cos - right * sin;
            Rlgl.Color4f(tint.R, tint.G, tint.B, tint.A);
            Corner(p.Position - r - u, 0, 0);
            Corner(p.Position - r + u, 0, 1);
            Corner(p.Position + r + u, 1, 1);
            Corner(p.Position + r - u, 1, 0);
        }
        Rlgl.End();
        EndEffect();
    }

    /// <summary>A sprite in its object's x–y plane, in nine parts when it has a border.</summary>
    void DrawSprite(SpriteRenderer renderer)
    {
        if (renderer.Sprite is not Sprite sprite)
            return;
        Texture2D texture = textures.Get(sprite.Texture);
        Rlgl.SetTexture(texture.Id);
        Matrix4x4 world = renderer.Object.LocalToWorld;
        Color c = renderer.Color;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        RectangleF r = sprite.Region;
        Vector4 border = sprite.Border;
        float ppu = renderer.PixelsPerUnit;
        Vector2 half = renderer.Size / 2;
        // Positions (x left to right, y bottom to top) and texture coordinates of the four cuts each way.
        Span<float> xs = [-half.X, -half.X + border.X / ppu, half.X - border.Z / ppu, half.X];
        Span<float> ys = [-half.Y, -half.Y + border.Y / ppu, half.Y - border.W / ppu, half.Y];
        Span<float> us = [r.X / tw, (r.X + border.X) / tw, (r.XMax - border.Z) / tw, r.XMax / tw];
        Span<float> vs = [r.YMax / th, (r.YMax - border.Y) / th, (r.Y + border.W) / th, r.Y / th];
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                SpriteCorner(world, xs[i], ys[j], us[i], vs[j]);
                SpriteCorner(world, xs[i], ys[j + 1], us[i], vs[j + 1]);
                SpriteCorner(world, xs[i + 1], ys[j + 1], us[i + 1], vs[j + 1]);
                SpriteCorner(world, xs[i + 1], ys[j], us[i + 1], vs[j]);
            }
        Rlgl.End();
        EndEffect();
    }

    static void SpriteCorner(Matrix4x4 world, float x, float y, float u, float v)
    {
        Vector3 p = Vector3.Transform(new Vector3(x, y, 0), world);
        // Texture rows run from the top, as uploaded.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void BeginEffect(Material material)
    {
        Rlgl.SetTexture(TextureOf(material));
    }

    static void EndEffect()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    // Texture rows are uploaded top first, and the game's v runs up: flip it here as the shaders do.
    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, 1 - v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
