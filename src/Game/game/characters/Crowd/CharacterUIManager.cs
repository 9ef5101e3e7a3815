using System.Globalization;
using System.Numerics;
using Engine;
using Game.Visuals;

namespace CharacterSystem;

/// <summary>
/// The crowd counter: a badge above the crowd, a child of the player object, that shows the count
/// and keeps to the middle of the crowd as it spreads sideways; whoever holds the crowd tells it both.
/// </summary>
public sealed class CharacterUIManager : Component
{
    static Mesh? plateMesh;

    readonly List<MeshRenderer> renderers = new();
    readonly List<GlyphLabel> labels = new();

    public GlyphLabel? textCharacterNumber;

    /// <summary>How often the badge has been brought up to a count (tests).</summary>
    internal int Refreshes { get; private set; }

    /// <summary>A counter under the player object, standing <paramref name="height"/> above it and facing the camera behind.</summary>
    public static CharacterUIManager Create(Transform player, float height = 2.8f)
    {
        var root = new GameObject("Character UI");
        root.transform.SetParent(player, false);
        root.transform.localPosition = new Vector3(0f, height, 0f);
        VisualObjects.Part("Plate", root.transform, Vector3.Zero, PlateMesh());
        var text = new GameObject("Number");
        text.transform.SetParent(root.transform, false);
        text.transform.localPosition = new Vector3(0f, -0.02f, -0.12f);
        var label = text.AddComponent<GlyphLabel>();
        label.height = 0.5f;
        var counter = root.AddComponent<CharacterUIManager>();
        counter.textCharacterNumber = label;
        return counter;
    }

    /// <summary>
    /// Shows the new count over <paramref name="crowdCentreX"/>, the crowd's middle as its owner measures it
    /// (<see cref="CharacterManager.GetCharacterCentreOffsetX"/>); an empty crowd (null) leaves the badge
    /// where it is, so the last count stays readable.
    /// </summary>
    public void UpdateCharacterUI(IntChangeData data, float? crowdCentreX)
    {
        Refreshes++;
        if (crowdCentreX is { } x)
            transform.localPosition = transform.localPosition with { X = x };
        UpdateText(data.newNumber.ToString(CultureInfo.InvariantCulture));
    }

    public void UpdateText(string s)
    {
        if (textCharacterNumber)
            textCharacterNumber!.text = s;
    }

    /// <summary>Hides the badge (clear plate, no text) while the debug hide-UI flag is set.</summary>
    public void UpdateOpacity()
    {
        var hide = CheatDI.IsHidingUI;
        labels.Clear();
        gameObject.GetComponentsInChildren(false, labels);
        renderers.Clear();
        gameObject.GetComponentsInChildren(false, renderers);
        foreach (var renderer in renderers)
        {
            if (IsText(renderer))
            {
                renderer.enabled = !hide;
                continue;
            }

            renderer.color = renderer.color with { a = hide ? 0f : 1f };
            renderer.transparent = hide;
        }
    }

    bool IsText(MeshRenderer renderer)
    {
        foreach (var label in labels)
        {
            if (label.gameObject == renderer.gameObject)
                return true;
        }

        return false;
    }

    // An oval badge facing -Z (towards the chasing camera): a dark rim with the blue face in front.
    static Mesh PlateMesh()
    {
        if (plateMesh != null)
            return plateMesh;
        var disc = Primitives.Cylinder(0.5f, 1f, 24);
        var upright = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        plateMesh = new LowPoly()
            .Mesh(disc, Matrix4x4.CreateScale(1.25f, 0.08f, 0.8f) * upright * Matrix4x4.CreateTranslation(0f, 0f, 0.03f), Color.FromHex("#1B2A5C"))
            .Mesh(disc, Matrix4x4.CreateScale(1.12f, 0.08f, 0.67f) * upright, Color.FromHex("#2F6BFF"))
            .Build("Crowd counter plate");
        return plateMesh;
    }
}
