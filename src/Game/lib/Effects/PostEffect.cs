using Engine;
using Engine.Rendering;

namespace Pemlib;

/// <summary>Passes its camera's picture through one material, and asks the camera for depth and normals for it.</summary>
public sealed class PostEffect : Component
{
    public Material? material;
    public Camera? cam;

    protected override void OnStart()
    {
        cam = GetComponent<Camera>();
        if (cam is not null) cam.DepthTextureMode |= DepthTextureMode.DepthNormals;
    }

    protected override void OnRenderImage(RenderTarget source, RenderTarget destination) => Graphics.Blit(source, destination, material);
}
