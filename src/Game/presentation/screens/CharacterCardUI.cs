using System.Globalization;
using Engine;

namespace UI;

/// <summary>One card of the character library: the picture, the level, damage and health, locked or unlocked.</summary>
public sealed class CharacterCardUI : Component
{
    public GameObject? lockedGroup;
    public GameObject? unlockedGroup;
    public Image? imagePreviewLocked;
    public Image? imagePreviewUnlocked;
    public Text? textHealth;
    public Text? textDamage;
    public Text? textLevel;

    /// <summary>Shows the picture on both faces and the stats as whole numbers.</summary>
    public void SetInfo(Sprite? previewSprite, float damage, float health)
    {
        if (imagePreviewLocked)
            imagePreviewLocked!.sprite = previewSprite;
        if (imagePreviewUnlocked)
            imagePreviewUnlocked!.sprite = previewSprite;
        if (textDamage)
            textDamage!.text = damage.ToString("0", CultureInfo.InvariantCulture);
        if (textHealth)
            textHealth!.text = health.ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>The level shown on the card; cards run from level 0, shown to the player as level 1.</summary>
    public void SetLevel(int level)
    {
        if (textLevel)
            textLevel!.text = "Lv. " + (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void SetUnlocked(bool isUnlocked)
    {
        unlockedGroup?.SetActive(isUnlocked);
        lockedGroup?.SetActive(!isUnlocked);
    }
}
