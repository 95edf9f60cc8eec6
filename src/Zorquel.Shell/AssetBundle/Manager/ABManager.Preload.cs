using System.Collections;
using System.Runtime.CompilerServices;

public sealed partial class ABManager
{
    private bool m_preloadDone = true;

    /// <summary>False while a <see cref="Preload"/> runs.</summary>
    public bool IsPreloadDone() => m_preloadDone;

    /// <summary>
    /// Loads the bundles side by side. It ends once each has loaded, failed or been abandoned by <see cref="UnLoadAll"/>.
    /// </summary>
    /// <param name="keep">Whether each bundle gains a reference.</param>
    public IEnumerator Preload(IReadOnlyCollection<string> list, bool keep)
    {
        m_preloadDone = false;
        var count = new StrongBox<int>(list.Count);
        foreach (string name in list)
        {
            StartRoutine(PreLoadAsync(name, count, keep));
        }

        while (count.Value > 0)
        {
            yield return null;
        }

        m_preloadDone = true;
    }

    private IEnumerator PreLoadAsync(string assetBundleName, StrongBox<int> count, bool keep)
    {
        try
        {
            var operation = LoadBundleAsync(assetBundleName);
            yield return operation;
            if (keep && operation.GetLoadedAB() is { } bundle)
            {
                bundle.Ref++;
            }
        }
        finally
        {
            // A name that cannot even be asked for must not keep the whole preload waiting.
            count.Value--;
        }
    }
}
