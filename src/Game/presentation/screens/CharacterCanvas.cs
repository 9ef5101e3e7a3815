using System.Numerics;
using CharacterSystem;
using Engine;

namespace UI;

/// <summary>
/// The health-bar canvas over a character: it faces the way the main camera looks, stays where it was
/// placed over the character, and sets the bar at the height of the character's level.
/// </summary>
public sealed class CharacterCanvas : Component
{
    public Character? character;
    public RectTransform? healthBar;
    public List<float> listHeightOffset = new();
    public Vector3 originalPosition;

    int placedLevel = -1;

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
        transform.localPosition = originalPosition;

        // Pooled characters change level after they were made, so the bar follows the level it shows now.
        if (character != null && character.level != placedLevel)
            PlaceBar();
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
