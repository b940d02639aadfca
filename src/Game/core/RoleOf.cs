using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// One role of a behaviour, kept in a class of its own (the car controller's drivetrain, the
/// level camera's staging, ...): it knows the behaviour it serves, and a copy of that behaviour
/// (a car placed from its template) gets a copy of the role that serves the copy.
/// </summary>
public abstract class RoleOf<THost> where THost : Behavior
{
    private protected THost Host { get; private set; }

    private protected RoleOf(THost host) => Host = host;

    /// <summary>A shallow copy serving <paramref name="host"/>, with <see cref="AfterCopy"/> applied.</summary>
    internal TRole CopyFor<TRole>(THost host) where TRole : RoleOf<THost>
    {
        var role = (TRole)MemberwiseClone();
        role.Host = host;
        role.AfterCopy();
        return role;
    }

    /// <summary>What a copy must not share with its template (found parts, bookkeeping); nothing by default.</summary>
    private protected virtual void AfterCopy() { }
}
