using System.Globalization;
using System.Numerics;
using Engine;

namespace Tavric.UI.ProgressSystem;

/// <summary>Sets a float parameter of an animator to the bar's chosen fraction.</summary>
public sealed class ProgressTargetAnimator : ProgressTarget
{
    public TargetProgress targetProgress = TargetProgress.AnimateProgress;
    public Animator? animator;
    public string parameterName = "progress";

    public override void UpdateTarget(Progressor progressor) =>
        animator?.SetFloat(parameterName, ProgressUtility.GetTargetProgressValue(progressor, targetProgress));

    public override void Reset() => animator = GetComponent<Animator>();
}

/// <summary>Grows a fill rectangle across its parent by moving its anchors with the bar's fraction.</summary>
public sealed class ProgressTargetChangeAnchor : ProgressTarget
{
    public TargetProgress targetProgress;
    public Direction direction;
    public RectTransform? fillRectTransform;

    public override void UpdateTarget(Progressor progressor)
    {
        if (fillRectTransform == null)
            return;
        var p = ProgressUtility.GetTargetProgressValue(progressor, targetProgress);
        Vector2 min, max;
        switch (direction)
        {
            case Direction.LeftToRight:
                (min, max) = (Vector2.Zero, new Vector2(p, 1f));
                break;
            case Direction.RightToLeft:
                (min, max) = (new Vector2(1f - p, 0f), Vector2.One);
                break;
            case Direction.BottomToTop:
                (min, max) = (Vector2.Zero, new Vector2(1f, p));
                break;
            case Direction.TopToBottom:
                (min, max) = (new Vector2(0f, 1f - p), Vector2.One);
                break;
            default:
                Debug.LogError("Not code for direction: " + direction);
                (min, max) = (Vector2.Zero, Vector2.Zero);
                break;
        }

        fillRectTransform.anchorMin = min;
        fillRectTransform.anchorMax = max;
        fillRectTransform.sizeDelta = Vector2.Zero;
        fillRectTransform.anchoredPosition = Vector2.Zero;
    }

    public override void Reset() => fillRectTransform = GetComponent<RectTransform>();

    /// <summary>Which way the fill grows.</summary>
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }
}

/// <summary>Fills an image by the bar's fraction.</summary>
public sealed class ProgressTargetImage : ProgressTarget
{
    public TargetProgress targetProgress;
    public Image? image;

    public override void UpdateTarget(Progressor progressor)
    {
        if (image != null)
            image.fillAmount = Mathf.Clamp01(ProgressUtility.GetTargetProgressValue(progressor, targetProgress));
    }

    public override void Reset() => image = GetComponent<Image>();
}

/// <summary>Colours a row of images: the share the bar has reached in the fill colour, the rest in the empty colour.</summary>
public sealed class ProgressTargetImageChangeColor : ProgressTarget
{
    public TargetProgress targetProgress = TargetProgress.AnimateProgress;
    public Color emptyColor = Color.gray;
    public Color fillColor = Color.green;
    public List<Image> listImage = new();

    public override void UpdateTarget(Progressor progressor)
    {
        if (listImage.Count == 0)
            return;
        var n = ProgressUtility.FilledCount(ProgressUtility.GetTargetProgressValue(progressor, targetProgress), listImage.Count);
        for (var i = 0; i < listImage.Count; i++)
        {
            if (listImage[i] != null)
                listImage[i].color = i < n ? fillColor : emptyColor;
        }
    }
}

/// <summary>Gives a row of images the fill sprite up to the share the bar has reached, the empty sprite after.</summary>
public sealed class ProgressTargetImageChangeSprite : ProgressTarget
{
    public TargetProgress targetProgress;
    public Sprite? emptySprite;
    public Sprite? fillSprite;
    public List<Image> listImage = new();

    public override void UpdateTarget(Progressor progressor)
    {
        if (listImage.Count == 0)
            return;
        var n = ProgressUtility.FilledCount(ProgressUtility.GetTargetProgressValue(progressor, targetProgress), listImage.Count);
        for (var i = 0; i < listImage.Count; i++)
        {
            if (listImage[i] != null)
                listImage[i].sprite = i < n ? fillSprite : emptySprite;
        }
    }
}

/// <summary>Shows a row of objects up to the share the bar has reached and hides the rest.</summary>
public sealed class ProgressTargetSetActiveObject : ProgressTarget
{
    public TargetProgress targetProgress;
    public List<GameObject> listObject = new();

    public override void UpdateTarget(Progressor progressor)
    {
        if (listObject.Count == 0)
            return;
        var n = ProgressUtility.FilledCount(ProgressUtility.GetTargetProgressValue(progressor, targetProgress), listObject.Count);
        for (var i = 0; i < listObject.Count; i++)
            listObject[i]?.SetActive(i < n);
    }
}

/// <summary>Writes one quantity of the bar, times <see cref="multiplier"/>, into a label through a format ("{0:0}%").</summary>
public sealed class ProgressTargetRichText : ProgressTarget
{
    public TargetVariable targetVariable;
    public float multiplier = 1f;
    public string textFormat = "{0:0}%";
    public Text? label;

    float shown = float.NaN;
    string? shownFormat;

    public override void UpdateTarget(Progressor progressor)
    {
        if (label == null)
            return;
        var v = ProgressUtility.GetTargetVariableValue(progressor, targetVariable) * multiplier;
        if (v == shown && ReferenceEquals(textFormat, shownFormat))
            return;
        label.text = string.Format(CultureInfo.InvariantCulture, textFormat, v);
        shown = v;
        shownFormat = textFormat;
    }

    public override void Reset() => label = GetComponent<Text>();
}

/// <summary>Writes the bar's value (or animated value) and its maximum into a label ("{0:0}/{1:0}").</summary>
public sealed class ProgressTargetRichTextValueAndMaxValueSimple : ProgressTarget
{
    public TargetValue targetValue = TargetValue.AnimateValue;
    public string textFormat = "{0:0}/{1:0}";
    public Text? label;

    float shownValue = float.NaN;
    float shownMax = float.NaN;
    string? shownFormat;

    public override void UpdateTarget(Progressor progressor)
    {
        if (label == null)
            return;
        var v = targetValue == TargetValue.Value ? progressor.Value : progressor.AnimateValue;
        var max = progressor.MaxValue;
        if (v == shownValue && max == shownMax && ReferenceEquals(textFormat, shownFormat))
            return;
        label.text = string.Format(CultureInfo.InvariantCulture, textFormat, v, max);
        shownValue = v;
        shownMax = max;
        shownFormat = textFormat;
    }

    public override void Reset() => label = GetComponent<Text>();

    /// <summary>Which value the label shows.</summary>
    public enum TargetValue
    {
        Value = 0,
        AnimateValue = 1,
    }
}

/// <summary>Moves a UI element between two anchored positions by the bar's fraction.</summary>
public sealed class ProgressTargetTwoAnchoredPosition : ProgressTarget
{
    public TargetProgress targetProgress;
    public RectTransform? targetMove;
    public Vector3 anchoredPositionA;
    public Vector3 anchoredPositionB;

    public override void UpdateTarget(Progressor progressor)
    {
        if (targetMove == null)
            return;
        var p = Mathf.Clamp01(ProgressUtility.GetTargetProgressValue(progressor, targetProgress));
        var at = anchoredPositionA + (anchoredPositionB - anchoredPositionA) * p;
        targetMove.anchoredPosition = new Vector2(at.X, at.Y);
        var local = targetMove.transform.localPosition;
        if (local.Z != at.Z)
            targetMove.transform.localPosition = local with { Z = at.Z };
    }
}

/// <summary>Moves an object between two points of the world by the bar's fraction.</summary>
public sealed class ProgressTargetTwoPoint : ProgressTarget
{
    public TargetProgress targetProgress;
    public Transform? targetMove;
    public Transform? pointA;
    public Transform? pointB;

    public override void UpdateTarget(Progressor progressor)
    {
        if (targetMove == null || pointA == null || pointB == null)
            return;
        var p = Mathf.Clamp01(ProgressUtility.GetTargetProgressValue(progressor, targetProgress));
        var a = pointA.position;
        targetMove.position = a + (pointB.position - a) * p;
    }
}
