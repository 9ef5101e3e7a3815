/*
 * Takes one chest through a tap, from the key check to the reveal. ResetBox comes first and sets
 * the prize and the closed look; a tap then runs ButtonBox_OnOpen, which has the Manager spend the
 * key and credit the coins before OpenAnimation swaps the two pictures. The flags isOpened and
 * opening together turn away repeated taps.
 */
using System.Collections;
using DataSystem.KeyCollectedData;
using Engine;
using Tavric.ToastSystem;

namespace UI;

/// <summary>One chest of the lucky box: closed until a key opens it, then it shows the coins it held.</summary>
public sealed class LuckyBoxUI : Component
{
    public const string NoKeyText = "You don't have any key left";

    static readonly WaitForEndOfFrame EndOfFrame = new();

    public Button? buttonBox;
    public GameObject? boxUnopenedGroup;
    public GameObject? boxOpenedGroup;
    public ParticleSystem? openVfx;
    public Text? textCoin;
    public bool isOpened;
    public float coin;
    /// <summary>
    /// True from the accepted tap until the reveal, the stretch in which isOpened is still false.
    /// </summary>
    bool opening;

    public LuckyBoxUIManager? Manager { get; set; }

    protected override void Start() => buttonBox?.onClick.AddListener(ButtonBox_OnOpen);

    public void ButtonBox_OnOpen()
    {
        if (isOpened || opening)
            return;
        if (KeyCollectedDI.GetKeyNumber() == 0)
        {
            ToastMultiple.Show(NoKeyText);
            return;
        }

        opening = true;
        if (buttonBox)
            buttonBox!.interactable = false;
        Manager?.OnBoxOpen(this);
        StartCoroutine(OpenAnimation());
    }

    public void SetLocked(bool isLocked)
    {
        isOpened = !isLocked;
        if (buttonBox)
            buttonBox!.interactable = isLocked;
        boxUnopenedGroup?.SetActive(isLocked);
        boxOpenedGroup?.SetActive(!isLocked);
    }

    public void ResetBox(float coinInBox)
    {
        // A reveal still running would mark the refilled chest opened, so it is stopped before the
        // flags are reset.
        StopAllCoroutines();
        opening = false;
        SetLocked(true);
        coin = coinInBox;
        if (textCoin)
            textCoin!.text = CoinText.Of(coinInBox);
    }

    IEnumerator OpenAnimation()
    {
        boxUnopenedGroup?.SetActive(false);
        var wait = 0f;
        if (openVfx)
        {
            openVfx!.transform.position = transform.position;
            yield return EndOfFrame;
            openVfx.Play();
            // A two-second effect shows the coins after one second.
            wait = openVfx.duration / 2f;
        }

        yield return new WaitForSecondsRealtime(wait);
        boxOpenedGroup?.SetActive(true);
        isOpened = true;
        opening = false;
    }
}
