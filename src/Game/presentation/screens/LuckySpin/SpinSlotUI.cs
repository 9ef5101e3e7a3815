using DataSystem.LuckSpin;
using Engine;

namespace UI;

/// <summary>One prize slot of the lucky wheel: what it pays, how much, and its picture and amount text.</summary>
public sealed class SpinSlotUI : Component
{
    public Image? imageItem;
    public Text? textAmount;
    public float itemAmount;
    public ItemNameType itemNameType = ItemNameType.Null;

    public void SetInfo(ItemNameType itemName, Sprite sprite, string amountS, float amount)
    {
        itemNameType = itemName;
        itemAmount = amount;
        if (imageItem)
            imageItem!.sprite = sprite;
        if (textAmount)
            textAmount!.text = amountS;
    }
}
