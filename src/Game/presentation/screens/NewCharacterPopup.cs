using System.Globalization;
using CharacterSystem;
using Engine;

namespace UI;

/// <summary>The popup shown when a merge reaches a character level never reached before: its picture, damage and health.</summary>
public sealed class NewCharacterPopup : Component
{
    public Image? imagePreview;
    public Text? textDamage;
    public Text? textHealth;
    public List<Sprite> listSpriteMelee = new();
    public List<Sprite> listSpriteRange = new();
    public Text? textName;
    public Button? buttonClose;

    /// <summary>Fills the popup for a character of <paramref name="ct"/> at <paramref name="level"/> (0 is the lowest).</summary>
    public void SetInfo(CharacterType ct, int level, float damage, float health)
    {
        var sprites = ct == CharacterType.Melee ? listSpriteMelee : listSpriteRange;
        if (imagePreview != null)
        {
            if (level >= 0 && level < sprites.Count)
                imagePreview.sprite = sprites[level];
            else
                Debug.LogError("The new-character popup has no picture for level " + level.ToString(CultureInfo.InvariantCulture));
        }

        if (textDamage != null)
            textDamage.text = Whole(damage);
        if (textHealth != null)
            textHealth.text = Whole(health);
        if (textName != null)
            textName.text = NameOf(ct, level);
    }

    /// <summary>The kind and the level as a player counts them (the lowest is level 1).</summary>
    internal static string NameOf(CharacterType ct, int level) =>
        (ct == CharacterType.Melee ? "Melee" : "Ranged") + " Lv." + (level + 1).ToString(CultureInfo.InvariantCulture);

    // Rounded to a whole number, halves away from zero, no separators.
    static string Whole(float value) => Math.Round((double)value, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture);

    protected override void Awake() => buttonClose?.onClick.AddListener(Close);

    static void Close() => UIController.Instance?.CloseUnlockNewCharacterUI();
}
