using System.Collections;

namespace Brawnfield.Engine;

/// <summary>
/// A component with per-frame steps, physics callbacks, timed routines and delayed calls.
/// </summary>
public abstract class Behaviour : Component
{
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>IK pass of an animation controller on this object.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    /// <summary>
    /// Starts a timed routine: runs it at once up to its first wait. Returns a handle that stops it.
    /// A routine cannot start on a hidden object (a warning is logged and a finished handle returned).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls the named method of this behaviour after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.DelayedCalls.Schedule(this, methodName, delay, repeat: -1);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Engine.DelayedCalls.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    public GameClock Time => Engine.Time;
    public EngineLog Log => Engine.Log;
}
