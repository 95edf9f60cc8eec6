using System.Collections;
using Velmar.Host;

// Loading the game's code from its two bundles.
public sealed partial class Launch
{
    public static string DllBundleName = "base";

    /// <summary>The game's module inside its bundle, wrapped in the version file's container.</summary>
    public static string DllBundlePath = "Assets/BuildData/Code/Game.dll.bytes";

    public static string MetaDataBundleName = "metadata";
    public static string MetaDataBundlePath = "Assets/BuildData/MetaData";

    // Set by a failure of the code's loading: the root object comes all the same, but no game code runs in it.
    private bool m_codeFailed;

    /// <summary>Every failure is logged and ends only this step.</summary>
    private IEnumerator LoadDlls()
    {
        m_codeFailed = true;
        var operation = ABManager.Active.LoadBundleAsync(MetaDataBundleName);
        yield return operation;
        if (TakeCodeBundle(operation) is not { } metadata)
        {
            Log.Error("load meta error");
            yield break;
        }

        foreach (var image in metadata.LoadAll<TextAsset>())
        {
            Log.Info($"{image.Name} meta load : {CodeLoader.RegisterMetadata(image.Bytes)}");
        }

        operation = ABManager.Active.LoadBundleAsync(DllBundleName);
        yield return operation;
        if (TakeCodeBundle(operation) is not { } code)
        {
            Log.Error("load dll error");
        }
        else if (code.Load<TextAsset>(DllBundlePath) is not { } module)
        {
            Log.Error("load dll error, invalid path");
        }
        else if (!TryLoadModule(module.Bytes))
        {
            Log.Error("Assembly dll error, invalid assembly");
        }
        else
        {
            m_codeFailed = false;
        }
    }

    // Nobody takes a reference on a code bundle: it lingers, and then goes with the bytes that were read from it.
    private static Bundle? TakeCodeBundle(ABPreLoadAssetOperation operation)
    {
        var loaded = operation.GetLoadedAB();
        loaded?.m_UnloadMode = true;
        return loaded?.m_AssetBundle;
    }

    private static bool TryLoadModule(byte[] wrapped)
    {
        try
        {
            return CodeLoader.Load(ResMgr.decodeByte(wrapped)) is not null;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }
}
