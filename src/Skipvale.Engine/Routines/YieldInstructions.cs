namespace Skipvale.Engine;

/// <summary>Base of the values a routine can yield to wait.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes the routine once <see cref="seconds"/> of game time have passed; a time scale of 0 holds it.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}

/// <summary>Resumes the routine after <see cref="seconds"/> of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}

/// <summary>Resumes the routine after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes the routine at the end of the frame, after every after-frame step.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>A wait decided by code: the routine resumes in the first frame in which <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}
