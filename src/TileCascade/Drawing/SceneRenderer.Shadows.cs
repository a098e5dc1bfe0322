using System.Numerics;
using Raylib_cs;
using TileCascade.Engine;
using TileCascade.Engine.Rendering;
using Camera = TileCascade.Engine.Rendering.Camera;
using Material = TileCascade.Engine.Rendering.Material;
using Mesh = TileCascade.Engine.Rendering.Mesh;

namespace TileCascade.Desktop.Drawing;

public sealed unsafe partial class SceneRenderer
{
    uint shadowFramebuffer;
    uint shadowTexture;
    bool shadowsFailed;

    /// <summary>
    /// Draws the depth of the draw list's shadow casters into the shadow map, through the stand-ins
    /// meshes have for it, unless the map already holds them as they stand.
    /// </summary>
    /// <returns>The light's view-projection for the scene's shaders, or null when there are no shadows this frame.</returns>
    Matrix4x4? DrawShadowMap()
    {
        // The picture may be going to a render texture (for the screen effects): go back to it after.
        // Read before the map is first made, since making it leaves the screen's framebuffer bound.
        uint target = Rlgl.GetActiveFramebuffer();
        if (list.ShadowViewProjection is not Matrix4x4 lightViewProjection || !EnsureShadowMap(out bool made))
        {
            RestoreTarget(target);
            return null;
        }
        if (!list.ShadowsChanged && !made)
            return lightViewProjection;

        Rlgl.EnableFramebuffer(shadowFramebuffer);
        Rlgl.Viewport(0, 0, DrawList.SHADOW_SIZE, DrawList.SHADOW_SIZE);
        // Where only a few casters moved, the clear and every caster's texels stop at the rectangle round them.
        if (!made && list.ShadowRegion is TexelRect region)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(region.X, region.Y, region.Width, region.Height);
        }
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The light's view does not mirror: keeping only the faces turned away from the light puts
        // the stored depth on the far side of each solid, so lit faces never shade themselves.
        Rlgl.SetCullFace(CULL_FACE_FRONT);
        Rlgl.EnableShader(depth.Id);
        depth.SetViewProjection(lightViewProjection);
        foreach (DrawBatch batch in list.Casters)
            if (Upload(batch.Mesh) is GpuMesh mesh)
                Instanced(mesh, batch.Transforms, InstancesOf(batch));
        Rlgl.DisableVertexArray();
        Rlgl.DisableScissorTest();
        RestoreTarget(target);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return lightViewProjection;
    }

    static void RestoreTarget(uint target)
    {
        if (target != 0)
            Rlgl.EnableFramebuffer(target);
        else
            Rlgl.DisableFramebuffer();
    }

    /// <param name="made">Set when the map is new, and holds nothing yet.</param>
    bool EnsureShadowMap(out bool made)
    {
        made = false;
        if (shadowFramebuffer != 0)
            return true;
        if (shadowsFailed)
            return false;
        made = true;
        shadowFramebuffer = Rlgl.LoadFramebuffer();
        shadowTexture = Rlgl.LoadTextureDepth(DrawList.SHADOW_SIZE, DrawList.SHADOW_SIZE, false);
        // Sixteen bits of depth are steps of about a thousandth of a unit over the light's view, far
        // finer than the lit shader's slack, and half the memory the map is cleared, drawn and read in.
        Rlgl.EnableTexture(shadowTexture);
        Gl.TexImage2D(Gl.TEXTURE_2D, 0, Gl.DEPTH_COMPONENT16, DrawList.SHADOW_SIZE, DrawList.SHADOW_SIZE, 0, Gl.DEPTH_COMPONENT, Gl.UNSIGNED_SHORT, null);
        Rlgl.DisableTexture();
        Rlgl.FramebufferAttach(shadowFramebuffer, shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (shadowFramebuffer != 0 && shadowTexture != 0 && Rlgl.FramebufferComplete(shadowFramebuffer))
        {
            // The lit shader reads the map through the comparing sampler: one read gives the four
            // nearest texels' answers blended by where the point falls between them, the soft edge
            // four separate reads made before.
            Rlgl.EnableTexture(shadowTexture);
            Gl.TexParameter(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, Gl.LINEAR);
            Gl.TexParameter(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, Gl.LINEAR);
            Gl.TexParameter(Gl.TEXTURE_2D, Gl.TEXTURE_COMPARE_MODE, Gl.COMPARE_REF_TO_TEXTURE);
            Gl.TexParameter(Gl.TEXTURE_2D, Gl.TEXTURE_COMPARE_FUNC, Gl.LEQUAL);
            Rlgl.DisableTexture();
            return true;
        }
        // Drawn without shadows rather than not at all.
        Log.Warning("The shadow map could not be made on this graphics driver; the scene is drawn without shadows.");
        ReleaseShadowMap();
        shadowsFailed = true;
        return false;
    }

    void ReleaseShadowMap()
    {
        if (shadowFramebuffer != 0)
            Rlgl.UnloadFramebuffer(shadowFramebuffer);
        if (shadowTexture != 0)
            Rlgl.UnloadTexture(shadowTexture);
        shadowFramebuffer = shadowTexture = 0;
    }
}
