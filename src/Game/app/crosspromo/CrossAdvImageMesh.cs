using Engine;

namespace VantlySDK.CrossAdv;

/// <summary>
/// A campaign picture on a 3-D object: each show puts a random picture of the next image campaign into
/// the main texture of its renderer's material. It pings no impression and takes no click.
/// </summary>
public sealed class CrossAdvImageMesh : CrossAdvPresenter
{
    public Material? mat;

    internal override bool RecordsImpression => false;

    internal override bool Present(CrossAdvRespondData campaign)
    {
        if (campaign.Textures.Count == 0)
            return false;
        mat?.SetTexture(Material.MainTexProperty, campaign.Textures[GameRandom.Range(0, campaign.Textures.Count)]);
        return true;
    }

    protected internal override void RequestShow()
    {
        if (TryGetHost(out var host))
            host.ShowImage(this);
    }

    protected override void Awake()
    {
        mat = CrossAdvMeshSurface.MaterialOf(this);
        base.Awake();
    }
}
