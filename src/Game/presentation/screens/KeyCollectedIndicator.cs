using System.Collections;
using DataSystem.KeyCollectedData;
using Engine;
using LevelSystem;
using Tavric.SoundSystem;

namespace UI;

/// <summary>
/// The key strip of the level screen: at each pick-up it slides in showing the saved keys, unlocks
/// the next picture while the run still has room for a key, and slides out again.
/// </summary>
public sealed class KeyCollectedIndicator : Component
{
    public float showPositionX;
    public float hidePositionX;
    public float showHideDuration = 0.3f;
    public float durationWaitHide = 1.5f;
    public List<KeyUI> listKeyUI = new();
    public SoundData sound3Key = new();

    /// <summary>Runs one pick-up: slide in, unlock a picture, sound, wait, slide out.</summary>
    public void OnKeyCollected(int numberCollected) => StartCoroutine(Collect(numberCollected));

    /// <summary>Shows the first saved-key-count pictures filled and the rest empty.</summary>
    public void SetKeyEarned()
    {
        var earned = KeyCollectedDI.GetKeyNumber();
        for (var i = 0; i < listKeyUI.Count; i++)
            listKeyUI[i].SetKey(i >= earned);
    }

    public void ShowUI() => Rect().DoAnchorPosX(showPositionX, showHideDuration);

    public void HideUI() => Rect().DoAnchorPosX(hidePositionX, showHideDuration).OnComplete(SetKeyEarned);

    IEnumerator Collect(int numberCollected)
    {
        SetKeyEarned();
        ShowUI();
        if (LevelManager.Instance is { } manager && manager.PlusKey(numberCollected))
            FirstLocked()?.ShowKeyUnlocked();
        if (sound3Key.IsSet)
            sound3Key.Play();
        yield return new WaitForSecondsRealtime(durationWaitHide);
        HideUI();
    }

    KeyUI? FirstLocked()
    {
        foreach (var key in listKeyUI)
        {
            if (key.isLocked)
                return key;
        }

        return null;
    }

    RectTransform Rect() => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}
