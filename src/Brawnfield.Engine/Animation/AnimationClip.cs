using System.Collections.ObjectModel;

namespace Brawnfield.Engine;

/// <summary>
/// A named call at a moment of a clip: the method <see cref="FunctionName"/> of the behaviours on the animated
/// object, with no argument or one of the parameters (or the event itself).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, string? stringParameter = null, float floatParameter = 0, int intParameter = 0)
    {
        if (!(time >= 0) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "Event time must be finite seconds, 0 or more.");
        ArgumentException.ThrowIfNullOrWhiteSpace(functionName);
        Time = time;
        FunctionName = functionName;
        StringParameter = stringParameter;
        FloatParameter = floatParameter;
        IntParameter = intParameter;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }
    public string FunctionName { get; }
    public string? StringParameter { get; }
    public float FloatParameter { get; }
    public int IntParameter { get; }

    public override string ToString() => $"{FunctionName}@{Time}";
}

/// <summary>A clip's events, always kept in time order (events of equal time keep the order they were added in).</summary>
public sealed class AnimationEventList : Collection<AnimationEvent>
{
    protected override void InsertItem(int index, AnimationEvent item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var at = Count;
        while (at > 0 && this[at - 1].Time > item.Time) at--;
        base.InsertItem(at, item);
    }

    protected override void SetItem(int index, AnimationEvent item)
    {
        RemoveItem(index);
        InsertItem(index, item);
    }
}

/// <summary>An animation as data: its name, length in seconds, whether it loops, and its events.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(length >= 0) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "Clip length must be finite seconds, 0 or more.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public AnimationEventList Events { get; } = new();

    public override string ToString() => Name;
}
