using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Input;

/// <summary>Who answers Escape and Enter: the topmost open claim, so that one press closes one thing (a dialog, then an open
/// panel, then the screen itself). Dialogs are modal: while one is open, nothing behind it gets these keys.</summary>
/// <remarks>Among claims of one layer the latest added is the topmost. A claim lasts until it is disposed or its owner is
/// destroyed.</remarks>
public sealed class KeyClaims
{
    /// <summary>The keys offered to the claims; the others go to whoever reads them.</summary>
    public static readonly IReadOnlyList<Key> ClaimedKeys = [Key.Escape, Key.Enter];

    private readonly List<Claim> claims = new();
    private long added;

    /// <param name="isOpen">Whether the claim's thing is there to answer now.</param>
    /// <param name="press">Answers a key; false leaves it to the claims below.</param>
    /// <param name="owner">Ends the claim when destroyed.</param>
    public IDisposable Add(ClaimLayer layer, Func<bool> isOpen, Func<Key, bool> press, Component? owner = null)
    {
        var claim = new Claim(this, layer, ++added, isOpen, press, owner);
        claims.Add(claim);
        claims.Sort(static (a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : b.Order.CompareTo(a.Order));
        return claim;
    }

    public int Count => claims.Count;

    /// <summary>Drops the claims whose owner was destroyed, so that the input system, which lasts the whole run, holds
    /// nothing of a scene that was left; the input system calls it every frame.</summary>
    public void DropEnded() => claims.RemoveAll(static c => c.Owner is { IsDestroyed: true });

    /// <summary>Offers a key to the open claims, topmost first; true when one took it (or an open dialog held it).</summary>
    public bool Offer(Key key)
    {
        DropEnded();
        foreach (var claim in claims.ToArray())
        {
            if (!claim.IsOpen()) continue;
            if (claim.Press(key)) return true;
            if (claim.Layer == ClaimLayer.Dialog) return true;
        }
        return false;
    }

    private sealed class Claim(KeyClaims claims, ClaimLayer layer, long order, Func<bool> isOpen, Func<Key, bool> press, Component? owner)
        : IDisposable
    {
        public ClaimLayer Layer => layer;
        public long Order => order;
        public Component? Owner => owner;
        public bool IsOpen() => isOpen();
        public bool Press(Key key) => press(key);
        public void Dispose() => claims.claims.Remove(this);
    }
}
