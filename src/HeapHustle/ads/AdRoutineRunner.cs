using System.Collections;
using HeapHustle.Platform;

namespace HeapHustle.Ads;

/// <summary>Runs the ad manager's waiting routines; the static manager has no component of its own.</summary>
public sealed class AdRoutineRunner : Component
{
    public const string ObjectName = "AdRoutineRunner";

    /// <summary>The runner of the current scene, created on first use.</summary>
    public static AdRoutineRunner GetInstance()
    {
        var found = Runtime.Current.Find(ObjectName)?.GetComponent<AdRoutineRunner>();
        if (found != null) return found;
        var go = new GameObject(ObjectName);
        // The manager outlives scenes, so its routines must too.
        go.DontDestroyOnLoad();
        return go.AddComponent<AdRoutineRunner>();
    }

    public Routine InvokeRoutine(IEnumerator routine) => StartRoutine(routine);

    public void StopInvokedRoutine(Routine? handle) => StopRoutine(handle);
}
