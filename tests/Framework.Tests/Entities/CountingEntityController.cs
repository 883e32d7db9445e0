/*
 * Writes each lifecycle hook call of an entity logic into Calls as a short text, in call order, so
 * that a test can compare the whole life of an instance with one list. Frame updates only raise a
 * counter, which keeps that list independent of how many frames ran.
 */
using Trellis.Entities;

namespace Trellis.Tests.Entities;

/// <summary>An entity logic that counts its hook calls.</summary>
public sealed class CountingEntityController : EntityController
{
    public List<string> Calls { get; } = [];
    public int Updates { get; private set; }

    protected internal override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Calls.Add("Init");
    }

    protected internal override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Calls.Add($"Show({userData})");
    }

    protected internal override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        // A shutdown hide is logged without its user data; otherwise null user data gives
        // "Hide()".
        Calls.Add(isShutdown ? "Hide(shutdown)" : $"Hide({userData})");
    }

    protected internal override void OnRecycle()
    {
        base.OnRecycle();
        Calls.Add("Recycle");
    }

    protected internal override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        Updates++;
    }
}
