using Engine;
using Tavric.RxSystem;

namespace CharacterSystem;

/// <summary>
/// Turns the animation events of a level model ("punch", "fire bullet") into named streams, so a
/// fighter can act at the moment the blow lands or the shot leaves.
/// </summary>
public sealed class AnimationEventAdapter : Component, IAnimationEventReceiver
{
    readonly Dictionary<string, Subject> dictSubject = new();

    public Disposable? Subscribe(string eventName, Action callback) => SubjectOf(eventName).Subscribe(callback);

    /// <summary>Subscribes until <paramref name="target"/> is destroyed.</summary>
    public Disposable? SubscribeUntilDestroy(string eventName, Action callback, EngineObject? target) =>
        SubjectOf(eventName).SubscribeUntilDestroy(callback, target);

    /// <summary>Emits the stream of that name; nothing when no one ever subscribed to it.</summary>
    public void FireEvent(string eventName)
    {
        if (dictSubject.TryGetValue(eventName, out var subject))
            subject.Emit();
    }

    void IAnimationEventReceiver.OnAnimationEvent(string eventName) => FireEvent(eventName);

    Subject SubjectOf(string eventName)
    {
        if (!dictSubject.TryGetValue(eventName, out var subject))
        {
            subject = new Subject();
            dictSubject.Add(eventName, subject);
        }

        return subject;
    }

    protected override void OnDestroy()
    {
        foreach (var subject in dictSubject.Values)
            subject.Dispose();
        dictSubject.Clear();
    }
}
