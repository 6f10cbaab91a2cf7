namespace Engine.Content;

/// <summary>Connects the content loader to a running game: the JSON scene source over assets/Scenes.</summary>
public static class ContentSetup
{
    sealed class Installed;

    /// <summary>Adds the JSON scenes of the context's assets folder as a scene source (once; nothing without a folder).</summary>
    public static void Install(EngineContext ctx)
    {
        if (ctx.AssetsRoot is null) return;
        var installed = false;
        ctx.GetService(_ => { installed = true; return new Installed(); });
        if (!installed) return;
        ctx.Scenes.AddSource(new JsonSceneSource(ctx, ctx.AssetsRoot));
    }
}
