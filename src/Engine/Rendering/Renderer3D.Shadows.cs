using System.Numerics;
using Raylib_cs;

namespace Engine;

// The sun's shadow map: a depth texture drawn from the light's side over the part of the view the quality level
// covers, then sampled by the scene shader.
static unsafe partial class Renderer3D
{
    static readonly ShadowCasterList shadowCasters = new();
    static uint shadowFramebuffer, shadowDepth;
    static int shadowSize;
    static bool shadowsBroken;

    /// <summary>Draws the casters into the shadow map; false when the frame goes without shadows.</summary>
    static bool DrawShadowMap(Camera cam, float aspect)
    {
        if (shadowsBroken || !shadowCasters.Build(cam, aspect)) return false;
        if (!EnsureShadowMap(shadowCasters.mapSize)) return false;
        RenderStats.shadowCasters += shadowCasters.casterCount;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(shadowFramebuffer);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        ClearDepth();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(shadowCasters.lightProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(shadowCasters.lightView));
        Rlgl.EnableDepthTest();
        // Faces turned away from the sun go into the map, so lit faces do not shadow themselves.
        Rlgl.SetCullFace(1);
        foreach (var b in shadowCasters.batches) DrawDepth(b);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        // Shadows are drawn only for views on the window, so the window's own size is the viewport to return to.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        return true;
    }

    static void DrawDepth(DrawBatch b)
    {
        if (!RenderResources.TryGetMesh(b.mesh, out var rl)) return;
        if (b.mirrored) Rlgl.SetCullFace(0);
        if (b.count > 1 && instancing && allowInstancing)
        {
            fixed (Matrix4x4* transforms = b.instances) Raylib.DrawMeshInstanced(rl, depthInstanced.material, transforms, b.count);
            RenderStats.drawCalls++;
        }
        else
        {
            for (int i = 0; i < b.count; i++)
            {
                Raylib.DrawMesh(rl, depthSingle.material, b.RaylibModelAt(i));
                RenderStats.drawCalls++;
            }
        }
        if (b.mirrored) Rlgl.SetCullFace(1);
    }

    static bool EnsureShadowMap(int size)
    {
        if (shadowFramebuffer != 0 && shadowSize == size) return true;
        ReleaseShadowMap();
        shadowFramebuffer = Rlgl.LoadFramebuffer();
        shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(shadowFramebuffer, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (shadowFramebuffer == 0 || shadowDepth == 0 || !Rlgl.FramebufferComplete(shadowFramebuffer))
        {
            EngineLog.LogWarning("The shadow map could not be made; the sun casts no shadows");
            ReleaseShadowMap();
            shadowsBroken = true;
            return false;
        }
        shadowSize = size;
        return true;
    }

    static void ReleaseShadowMap()
    {
        if (shadowFramebuffer != 0 && RenderResources.GpuReady)
        {
            Rlgl.UnloadFramebuffer(shadowFramebuffer);
            if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
        }
        shadowFramebuffer = 0;
        shadowDepth = 0;
        shadowSize = 0;
        shadowsBroken = false;
    }

    static void BindShadowMap(Program p, bool shadowed)
    {
        ref var map = ref p.material.Maps[(int)MaterialMapIndex.Brdf];
        map.Texture = shadowed
            ? new Raylib_cs.Texture2D { Id = shadowDepth, Width = shadowSize, Height = shadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 }
            : default;
    }
}
