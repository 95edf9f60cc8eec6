using Velmar.Host;
using VelmarNative;

[assembly: EngineStart(typeof(SDK), nameof(SDK.InitEngineBridge))]

namespace VelmarNative;

/// <summary>The engine's end of the bridge to the native layer. Everything in it runs on the main thread.</summary>
public sealed partial class SDK : Component
{
    private const string ObjectName = "EngineBridge";
    private const string NativeMethod = "_vsdkSendMsgToNative";
    private const string SdkClass = "VelmarNative.SDK";
    private const string DeviceClass = "VelmarNative.DeviceHandler";

    private static SDK? _instance;

    /// <summary>Puts the bridge on the object that the native layer addresses, unless it is there already.</summary>
    public static void InitEngineBridge()
    {
        if (_instance is not { IsAlive: true })
        {
            _instance = NamedObject.Attach<SDK>(ObjectName);
            Log.Info("EngineBridge Mounted");
        }

        Log.Info("EngineBridge init");
    }

    /// <summary>Sends one JSON text. An answer, if there is one, arrives in a later frame.</summary>
    public static void VSDKSendMsgToNative(string message)
    {
        Velmar.Console.Log("VSDK给android原生的消息: " + message);
        NativeBridge.Call(NativeMethod, message);
    }

    /// <summary>Takes a text "class|method|payload". Whatever is wrong with it becomes an error line and nothing else.</summary>
    public void CallStaticMethodViaReflection(string formattedMessage)
    {
        // The payload may hold bars of its own.
        if (formattedMessage.Split('|', 3) is [string className, string methodName, string message])
        {
            InvokeStaticMethod(className, methodName, message);
        }
        else
        {
            Log.Error("Invalid message format: " + formattedMessage);
        }
    }

    // The names come from outside, so they choose among three targets and are never looked up by reflection.
    private static void InvokeStaticMethod(string className, string methodName, string message)
    {
        try
        {
            switch (className, methodName)
            {
                case (SdkClass, nameof(NativeSendMsgToVSDK)):
                    NativeSendMsgToVSDK(message);
                    break;
                case (DeviceClass, nameof(DeviceHandler.OnShowResponse)):
                    DeviceHandler.OnShowResponse(message);
                    break;
                case (DeviceClass, nameof(DeviceHandler.OnBackBtnTapResponse)):
                    DeviceHandler.OnBackBtnTapResponse(message);
                    break;
                case (SdkClass or DeviceClass, _):
                    Log.Error("Method not found: " + methodName);
                    break;
                default:
                    Log.Error("Class not found: " + className);
                    break;
            }
        }
        catch (Exception failure)
        {
            WriteFailure(failure);
        }
    }

    /// <summary>The error line of a bridge text whose handling failed.</summary>
    internal static void WriteFailure(Exception failure) =>
        Log.Error("Exception invoking method: " + FailureText.Full(failure));
}
