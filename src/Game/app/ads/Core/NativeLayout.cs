using Engine;

namespace Tavric.AdsSystem;

/// <summary>The places a network writes a native ad's content into.</summary>
public sealed class NativeLayout
{
    public NativeElement<Sprite?> mainIcon = new();
    public NativeElement<Sprite?> choicesIcon = new();
    public NativeElement<string> textHeadline = new();
    public NativeElement<string> textBody = new();
    public NativeElement<string> textCallToAction = new();
    public NativeElement<string> textAdvertiser = new();
    public NativeElement<string> textStore = new();
    public NativeElement<string> textPrice = new();
    public NativeElement<float> starRating = new();
    public List<NativeElement<Sprite?>> listImage = new();
}

/// <summary>One element of a native ad: the object that shows it, and the callback that writes its content there.</summary>
public sealed class NativeElement<T>
{
    public GameObject? targetObject;
    public Action<T>? setContentAction;
    public NativeElement()
    {
    }

    public NativeElement(GameObject? targetObject) => this.targetObject = targetObject;

    public NativeElement(GameObject? targetObject, Action<T>? setContentAction)
    {
        this.targetObject = targetObject;
        this.setContentAction = setContentAction;
    }

    /// <summary>The content last set.</summary>
    public T content { get; private set; } = default!;

    public void RegisterSetContentAction(Action<T>? action) => setContentAction = action;

    /// <summary>Stores the content, then hands it to the callback; a throwing callback is logged and the content stays stored.</summary>
    public void SetContent(T value)
    {
        content = value;
        if (setContentAction == null)
            return;
        try
        {
            setContentAction(value);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
