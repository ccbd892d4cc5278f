/*
 * Appends the name of each life step to a list as it is called, so that a test can check which
 * steps ran and in what order; Sequence is looked at only in Start, so it must be set before then.
 */
using System.Collections;
using Bowling.Engine.Core;

namespace Bowling.Engine.Tests;

/// <summary>Records its life steps, and runs a sequence the test hands it.</summary>
internal sealed class Probe : Component
{
    public readonly List<string> Steps = new();
    public Func<IEnumerator>? Sequence;

    protected internal override void Awake() => Steps.Add("Awake");
    protected internal override void OnEnable() => Steps.Add("OnEnable");
    protected internal override void Start()
    {
        Steps.Add("Start");
        if (Sequence is not null) StartCoroutine(Sequence());
    }
    protected internal override void Update() => Steps.Add("Update");
    protected internal override void OnDisable() => Steps.Add("OnDisable");
    protected internal override void OnDestroy() => Steps.Add("OnDestroy");
}
