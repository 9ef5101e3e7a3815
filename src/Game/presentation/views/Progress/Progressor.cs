/*
 * Keeps the bar's numbers in public fields and routes changes through setters that clamp, store,
 * refresh the targets and then raise events; a direct write to a field does none of this. The
 * number properties floor on read when whole numbers are on, so fractions come from floored
 * numbers while clamping and smoothing work on the stored ones. In smooth mode a coroutine walks
 * the animated value toward the value, and each step refreshes the targets and raises the animated
 * events. Disabling the component stops that walk, and enabling it resumes the walk if the two
 * values still differ.
 */
using System.Collections;
using Engine;

namespace Tavric.UI.ProgressSystem;

/// <summary>
/// A progress bar: a value between a minimum and a maximum, its progress fraction, and an animated value
/// that follows it instantly, smoothly or under the caller's control. It drives its progress targets and
/// sends its four events on each change. Bounds may be given either way round: the value stays between
/// the smaller and the larger, and progress runs from the minimum to the maximum.
/// </summary>
public sealed class Progressor : Component
{
    public float minValue;
    public float maxValue = 1f;
    public float value;
    public AnimateValueMode animateValueMode = AnimateValueMode.Instant;
    public float animateValue;

    /// <summary>Units per second the animated value moves in <see cref="ProgressSystem.AnimateValueMode.Smooth"/> mode.</summary>
    public float animateValueSpeed = 2f;

    /// <summary>
    /// Flooring is applied on read and never written back, so a stored 3.7 reads as 3 and reads as
    /// 3.7 again once this is turned off.
    /// </summary>
    public bool wholeNumbers;
    public List<ProgressTarget> listProgressTarget = new();

    public readonly ProgressorBindableEvent onValueChanged = new();
    public readonly ProgressorBindableEvent onProgressChanged = new();
    public readonly ProgressorBindableEvent onAnimateValueChanged = new();
    public readonly ProgressorBindableEvent onAnimateProgressChanged = new();

    /// <summary>
    /// Non-null while a smoothing coroutine is pending, which keeps a second one from starting and
    /// doubling the speed.
    /// </summary>
    Coroutine? crAnimateValueMachine;

    public float MinValue
    {
        get => Whole(minValue);
        set => SetMinValue(value, true, true);
    }

    public float MaxValue
    {
        get => Whole(maxValue);
        set => SetMaxValue(value, true, true);
    }

    public float Value
    {
        get => Whole(value);
        set => SetValue(value, true, true);
    }

    /// <summary>The value itself in instant mode, else the animated value.</summary>
    public float AnimateValue
    {
        get => animateValueMode == AnimateValueMode.Instant ? Value : Whole(animateValue);
        set => SetAnimateValue(value, true, true);
    }

    /// <summary>Where the value lies from the minimum (0) to the maximum (1); 0 when the bounds are equal.</summary>
    public float Progress
    {
        get => FractionOf(Value);
        // The fraction is limited to 0..1 before it is mapped: with bounds 10 and 20, 0.25 stores
        // 12.5 and 1.5 stores 20.
        set => SetValue(ValueAt(value), true, true);
    }

    public float AnimateProgress
    {
        get => FractionOf(AnimateValue);
        set => SetAnimateValue(ValueAt(value), true, true);
    }

    public float InverseProgress
    {
        get => 1f - Progress;
        set => Progress = 1f - value;
    }

    public float InverseAnimateProgress
    {
        get => 1f - AnimateProgress;
        set => AnimateProgress = 1f - value;
    }

    /// <summary>
    /// Compares the stored numbers, not the floored ones: in whole-number mode a value of 9.6 under
    /// a maximum of 9.9 gives a Progress of 1 while this stays false.
    /// </summary>
    public bool IsProgressMax => value == maxValue;

    public bool IsProgressMin => value == minValue;

    public bool IsAnimateProgressMax => animateValue == maxValue;

    public bool IsAnimateProgressMin => animateValue == minValue;

    public AnimateValueMode AnimateValueMode
    {
        get => animateValueMode;
        set
        {
            // The mode is stored first because StartSmoothing reads the field and does nothing
            // unless it is already Smooth.
            animateValueMode = value;
            switch (value)
            {
                case AnimateValueMode.Smooth:
                    StartSmoothing();
                    break;
                case AnimateValueMode.Instant:
                case AnimateValueMode.Custom:
                    StopSmoothing();
                    break;
                default:
                    StopSmoothing();
                    Debug.LogError("Not code for AnimateValueMode: " + value);
                    break;
            }
        }
    }

    public float AnimateValueSpeed
    {
        get => animateValueSpeed;
        set => animateValueSpeed = value;
    }

    /// <summary>Reads every value floored; changing it refreshes the targets and sends all four events.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            UpdateTargets();
            NotifyAll();
        }
    }

    public float GetValue() => Value;

    public float GetProgress() => Progress;

    public float GetAnimateValue() => AnimateValue;

    public float GetAnimateProgress() => AnimateProgress;

    public float GetMinValue() => MinValue;

    public float GetMaxValue() => MaxValue;

    /// <summary>
    /// Silent means without events only; the progress targets are still refreshed.
    /// </summary>
    public void SetValueSilent(float v) => SetValue(v, true, false);

    public void SetAnimateValueSilent(float v) => SetAnimateValue(v, true, false);

    public void SetMinValueSilent(float v) => SetMinValue(v, true, false);

    public void SetMaxValueSilent(float v) => SetMaxValue(v, true, false);

    public void SetProgressSilent(float p) => SetValue(ValueAt(p), true, false);

    public void SetAnimateProgressSilent(float p) => SetAnimateValue(ValueAt(p), true, false);

    /// <summary>Sets the value and the animated value together, then refreshes the targets once and sends all four events.</summary>
    public void SetValueAndAnimateValue(float v)
    {
        SetValueAndAnimateValueSilent(v);
        NotifyAll();
    }

    /// <summary>Sets the value and the animated value together and refreshes the targets once, without events.</summary>
    public void SetValueAndAnimateValueSilent(float v)
    {
        // In instant mode this call already copies the value, so the next one returns early. In
        // smooth mode it may start the coroutine, which finds both values equal after its first
        // wait and ends.
        SetValue(v, false, false);
        SetAnimateValue(v, false, false);
        UpdateTargets();
    }

    public void AddProgressTarget(ProgressTarget target)
    {
        if (target != null && !listProgressTarget.Contains(target))
            listProgressTarget.Add(target);
    }

    public void RemoveProgressTarget(ProgressTarget target) => listProgressTarget.Remove(target);

    public int CountProgressTarget() => listProgressTarget.Count;

    public void ForeachListProgressTarget(Action<ProgressTarget> action)
    {
        // Indexing with a fresh Count lets the action add targets during the walk, where a foreach
        // over the list would throw.
        for (var i = 0; i < listProgressTarget.Count; i++)
            action(listProgressTarget[i]);
    }

    internal void SetValue(float v, bool updateTargets, bool notify)
    {
        // Clamping comes before the comparison, so asking for 5 on a full 0..1 bar counts as no
        // change: no refresh and no events.
        v = ClampToBounds(v);
        if (v == value)
            return;
        value = v;
        switch (animateValueMode)
        {
            case AnimateValueMode.Instant:
                animateValue = v;
                break;
            case AnimateValueMode.Smooth:
                StartSmoothing();
                break;
            case AnimateValueMode.Custom:
                break;
            default:
                Debug.LogError("Chưa code cho animate value này: " + animateValueMode);
                break;
        }

        if (updateTargets)
            UpdateTargets();
        if (!notify)
            return;
        onValueChanged.Invoke(Value);
        onProgressChanged.Invoke(Progress);
        // In the other modes the animated value has not moved yet; the coroutine or the caller's
        // own set reports it later.
        if (animateValueMode == AnimateValueMode.Instant)
            NotifyAnimated();
    }

    internal void SetAnimateValue(float v, bool updateTargets, bool notify)
    {
        v = ClampToBounds(v);
        if (v == animateValue)
            return;
        animateValue = v;
        // An animated value set by hand in smooth mode is only a new starting point, from which
        // the walk to the value continues.
        if (animateValueMode == AnimateValueMode.Smooth)
            StartSmoothing();
        if (updateTargets)
            UpdateTargets();
        if (notify)
            NotifyAnimated();
    }

    internal void SetMinValue(float v, bool updateTargets, bool notify)
    {
        if (v == minValue)
            return;
        minValue = v;
        SetBound(updateTargets, notify);
    }

    // Unlike the minimum, an unchanged maximum still refreshes and notifies: callers use it to re-send the progress.
    internal void SetMaxValue(float v, bool updateTargets, bool notify)
    {
        maxValue = v;
        SetBound(updateTargets, notify);
    }

    protected override void Start()
    {
        // The setters report changes only, so this first pass gives targets and listeners the
        // numbers the bar starts with.
        UpdateTargets();
        NotifyAll();
    }

    protected override void OnEnable() => StartSmoothing();

    protected override void OnDisable() => StopSmoothing();

    /// <summary>
    /// Pulls both stored values back inside the new bounds. With a value of 8 in 0..10, lowering
    /// the maximum to 5 stores 5, and the progress goes from 0.8 to 1.
    /// </summary>
    void SetBound(bool updateTargets, bool notify)
    {
        var clampedValue = ClampToBounds(value);
        var valueMoved = clampedValue != value;
        value = clampedValue;
        var clampedAnimate = ClampToBounds(animateValue);
        var animateMoved = clampedAnimate != animateValue;
        animateValue = clampedAnimate;
        if (animateValueMode == AnimateValueMode.Smooth)
            StartSmoothing();
        if (updateTargets)
            UpdateTargets();
        if (!notify)
            return;
        if (valueMoved)
            onValueChanged.Invoke(Value);
        // Sent even when the value stayed put, because a moved bound alone shifts the fraction: 4
        // of 10 is 0.4, but 4 of 8 is 0.5.
        onProgressChanged.Invoke(Progress);
        if (animateMoved)
            onAnimateValueChanged.Invoke(AnimateValue);
        onAnimateProgressChanged.Invoke(AnimateProgress);
    }

    void UpdateTargets()
    {
        for (var i = 0; i < listProgressTarget.Count; i++)
        {
            var target = listProgressTarget[i];
            if (target == null || !target)
                continue;
            // Guarded per target, so one that throws is logged and the targets after it are still
            // updated.
            try
            {
                target.UpdateTarget(this);
            }
            catch (Exception e)
            {
                Debug.LogException(e, target);
            }
        }
    }

    void NotifyAll()
    {
        onValueChanged.Invoke(Value);
        onProgressChanged.Invoke(Progress);
        NotifyAnimated();
    }

    void NotifyAnimated()
    {
        onAnimateValueChanged.Invoke(AnimateValue);
        onAnimateProgressChanged.Invoke(AnimateProgress);
    }

    void StartSmoothing()
    {
        // A running coroutine reads the value afresh each frame, so a new value needs no restart.
        // On an inactive component nothing starts here; OnEnable tries again.
        if (animateValueMode != AnimateValueMode.Smooth || crAnimateValueMachine != null || animateValue == value || !isActiveAndEnabled)
            return;
        crAnimateValueMachine = StartCoroutine(AnimateValueMachine());
    }

    void StopSmoothing()
    {
        if (crAnimateValueMachine == null)
            return;
        StopCoroutine(crAnimateValueMachine);
        // Cleared by hand because a stopped coroutine never reaches its own last line, and a
        // leftover handle would block the next start.
        crAnimateValueMachine = null;
    }

    IEnumerator AnimateValueMachine()
    {
        while (true)
        {
            // Waiting before the first check keeps the body from finishing inside the
            // StartCoroutine call, where its final clearing of the handle would be overwritten by
            // the assignment there.
            yield return null;
            if (animateValue == value)
                break;
            // MoveTowards stops exactly on the value, so the equality test above can end the loop.
            // At speed 2 and 0.1 seconds a frame, going from 0 to 1 takes about five steps of 0.2.
            animateValue = Mathf.MoveTowards(animateValue, value, animateValueSpeed * Time.deltaTime);
            UpdateTargets();
            NotifyAnimated();
        }

        crAnimateValueMachine = null;
    }

    float Whole(float v) => wholeNumbers ? MathF.Floor(v) : v;

    float FractionOf(float v)
    {
        var min = MinValue;
        var max = MaxValue;
        // The guard avoids dividing by zero, also when flooring makes bounds such as 0.2 and 0.8
        // equal. Reversed bounds work because both signs flip: from 10 down to 0, 7.5 gives -2.5 /
        // -10 = 0.25.
        return max == min ? 0f : (v - min) / (max - min);
    }

    // The minimum maps to 0 and the maximum to 1 whichever is larger.
    float ValueAt(float fraction) => minValue + (maxValue - minValue) * Mathf.Clamp01(fraction);

    /// <summary>
    /// The bounds are sorted first, since a minimum of 10 with a maximum of 0 would otherwise be an
    /// inverted range.
    /// </summary>
    float ClampToBounds(float v) => Mathf.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
}
