using System.Numerics;
using Engine;

namespace BattleBoardSystem;

/// <summary>The sell area on the merge screen: a character dropped on it is sold. It grows a little while one hovers over it.</summary>
public class CharacterDeleteArea : Component
{
    const float HoverScale = 1.1f;

    public Transform? content;

    public bool isHover;

    public void SetHover(bool hover)
    {
        isHover = hover;
        if (content)
            content!.localScale = new Vector3(hover ? HoverScale : 1f);
    }
}
