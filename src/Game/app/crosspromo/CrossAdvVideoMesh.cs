using Engine;

namespace VantlySDK.CrossAdv;

/// <summary>
/// A campaign video on a 3-D object: its player's frames go into the main texture of the object's
/// material; at the end of each video it moves to the next video campaign. It takes no click.
/// </summary>
public sealed class CrossAdvVideoMesh : CrossAdvVideoPresenter
{
    Material? surface;

    protected internal override void RequestShow()
    {
        if (TryGetHost(out var host))
            host.ShowVideo(this);
    }

    protected override void Awake()
    {
        surface = CrossAdvMeshSurface.MaterialOf(this);
        base.Awake();
    }

    protected override void ShowFrames(Texture2D frames) => surface?.SetTexture(Material.MainTexProperty, frames);

    protected override void ShowStill(CrossAdvRespondData campaign)
    {
        if (campaign.Textures.Count > 0)
            surface?.SetTexture(Material.MainTexProperty, campaign.Textures[0]);
    }
}

/// <summary>The material a mesh presenter shows on: its own object's renderer's.</summary>
internal static class CrossAdvMeshSurface
{
    public static Material? MaterialOf(CrossAdvPresenter presenter)
    {
        if (presenter.GetComponent<MeshRenderer>() is { } renderer)
            return renderer.material;
        Debug.LogError("Cross-promotion presenter " + presenter.name + " has no mesh renderer to show on");
        return null;
    }
}
