using System.Reflection;

namespace Velmar.Host;

/// <summary>The device's side of the bridge. It answers through <see cref="NativeBridge.Deliver"/>.</summary>
public interface INativeLayer
{
    /// <summary>Takes one call, on the main thread.</summary>
    void Call(string method, string argument);
}

/// <summary>Carries texts between the engine and the native layer that it was started with.</summary>
public static class NativeBridge
{
    /// <summary>Calls a method of the native layer. Nothing comes back from the call itself.</summary>
    public static void Call(string method, string argument) => Engine.Options.NativeLayer?.Call(method, argument);

    /// <summary>
    /// Hands a text to the public method of that name on the components of the named object: on the main thread, early
    /// in the next frame, and so never inside the call that it answers. Any thread may call this.
    /// </summary>
    /// <param name="isStale">Asked on the main thread when the text's turn has come; true drops it without a line.</param>
    public static void Deliver(string objectName, string method, string text, Func<bool>? isStale = null) => MainThread.Post(() =>
    {
        if (isStale?.Invoke() == true)
        {
            return;
        }

        bool received = false;
        foreach (var component in SceneObject.Find(objectName)?.GetComponents<Component>() ?? [])
        {
            var receiver = component.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
            if (receiver is not null)
            {
                received = true;
                receiver.Invoke(component, BindingFlags.DoNotWrapExceptions, null, [text], null);
            }
        }

        if (!received)
        {
            Log.Error($"A native text was dropped: no active object \"{objectName}\" has a method {method}(string).");
        }
    });
}
