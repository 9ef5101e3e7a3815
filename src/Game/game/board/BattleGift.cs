using System.Numerics;
using Engine;

namespace BattleBoardSystem;

/// <summary>
/// A gift that drops onto the board from above when its conditions hold and opens when it lands.
/// Hidden, it waits above the board at <see cref="hideY"/>; shown, it rests at <see cref="showY"/>.
/// </summary>
public abstract class BattleGift : Component
{
    const float DropDuration = 0.5f;

    public float hideY = 12f;

    public float showY = 0.5f;

    public Transform? gift;

    public Tween? moveTween;

    public Vector3 giftOriginalScale = new(3f, 3f, 3f);

    public bool isHidden = true;

    protected Transform Gift => gift ?? transform;

    public void DropGift()
    {
        if (!CheckConditionShowGift())
            return;
        HideGift();
        isHidden = false;
        moveTween = Gift.DoLocalMoveY(showY, DropDuration).OnComplete(OpenGift);
    }

    public void HideGift()
    {
        var t = Gift;
        t.localScale = giftOriginalScale;
        t.localPosition = new Vector3(t.localPosition.X, hideY, t.localPosition.Z);
        if (moveTween != null && moveTween.IsPlaying())
            moveTween.Kill();
    }

    public abstract void OpenGift();

    public abstract bool CheckConditionShowGift();

    public abstract void MoveToUI();
}
