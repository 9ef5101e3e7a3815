using System.Numerics;
using CharacterSystem;
using Engine;

namespace UI;

/// <summary>
/// The health-bar canvas over a character: it faces the way the main camera looks, stays where it was
/// placed over the character (lifted as far as the battle's bar stack asks), and sets the bar at the
/// height of the character's level.
/// </summary>
public sealed class CharacterCanvas : Component
{
    public Character? character;
    public RectTransform? healthBar;
    public List<float> listHeightOffset = new();
    public Vector3 originalPosition;

    int placedLevel = -1;

    /// <summary>How far above its place, along the camera's up, the canvas stands so its bar clears the others near it.</summary>
    internal float Lift { get; private set; }

    internal bool HasBar => healthBar != null;

    /// <summary>The bar's size in the world.</summary>
    internal Vector2 BarSize => healthBar!.sizeDelta * transform.lossyScale.X;

    /// <summary>The middle of the bar in the world where it stands before any lift, seen by a camera at <paramref name="view"/>.</summary>
    internal Vector3 BarCentre(Transform view)
    {
        var placed = transform.parent != null ? transform.parent.TransformPoint(originalPosition) : originalPosition;
        return placed + (view.up * (healthBar!.anchoredPosition.Y * transform.lossyScale.Y));
    }

    protected override void Awake()
    {
        originalPosition = transform.localPosition;
        PlaceBar();
    }

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera)
            transform.rotation = camera!.transform.rotation;
        Place(camera);

        // Pooled characters change level after they were made, so the bar follows the level it shows now.
        if (character != null && character.level != placedLevel)
            PlaceBar();
    }

    /// <summary>Stands the canvas <paramref name="lift"/> above its place now, whether or not its own frame has run yet.</summary>
    internal void Raise(float lift, Camera camera)
    {
        Lift = lift;
        Place(camera);
    }

    void Place(Camera? camera)
    {
        transform.localPosition = originalPosition;
        if (Lift > 0f && camera != null && camera)
            transform.position += camera.transform.up * Lift;
    }

    void PlaceBar()
    {
        if (character == null || healthBar == null)
            return;
        placedLevel = character.level;
        if (placedLevel < 0 || placedLevel >= listHeightOffset.Count)
            return;
        healthBar.anchoredPosition = healthBar.anchoredPosition with { Y = listHeightOffset[placedLevel] };
    }
}
