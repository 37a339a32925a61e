using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Physics;

/// <summary>
/// Delivers a physics report to the components that should hear it: those on the collider's own object and,
/// when the collider sits on a child of its body, those on the body's object too. Only running components hear
/// it, and each goes through the lifecycle's guard so one faulty handler cannot stop the others.
/// </summary>
internal static class Reports
{
    public static void Send(Collider? collider, RigidBody? body, Action<Component> hook, string name)
    {
        var first = collider?.Object ?? body?.Object;
        if (first == null) return;
        SendTo(first, hook, name);
        var owner = (collider?.Owner ?? body)?.Object;
        if (owner != null && owner != first) SendTo(owner, hook, name);
    }

    /// <summary>As <see cref="Send(Collider?, RigidBody?, Action{Component}, string)"/> with an argument for the hook
    /// (the other collider of a trigger report), which spares a closure per report.</summary>
    public static void Send<TState>(Collider? collider, RigidBody? body, Action<Component, TState> hook, TState state, string name)
    {
        var first = collider?.Object ?? body?.Object;
        if (first == null) return;
        SendTo(first, hook, state, name);
        var owner = (collider?.Owner ?? body)?.Object;
        if (owner != null && owner != first) SendTo(owner, hook, state, name);
    }

    private static void SendTo<TState>(SceneObject obj, Action<Component, TState> hook, TState state, string name)
    {
        if (obj.IsDestroyed || obj.Runtime.IsDisposed) return;
        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled && !c.IsDestroyed) obj.Runtime.Lifecycle.Invoke(c, hook, state, name);
        }
    }

    private static void SendTo(SceneObject obj, Action<Component> hook, string name)
    {
        if (obj.IsDestroyed || obj.Runtime.IsDisposed) return;
        var components = obj.Components;
        var count = components.Count; // a handler may add components; they hear the next report
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled && !c.IsDestroyed) obj.Runtime.Lifecycle.Invoke(c, hook, name);
        }
    }
}
