namespace Velmar.Tav;

/// <summary>A data object that converts itself, in place of the mapping by members.</summary>
public interface ITav
{
    /// <summary>
    /// The object as a value. Its parts are mapped by handing <paramref name="ctx"/> on to <c>TavUtils.O2T</c>.
    /// </summary>
    TavValue ToTav(O2TContext ctx);

    /// <summary>Fills the object from a value, which may be of any kind, the null value included.</summary>
    void FromTav(TavValue v);
}
