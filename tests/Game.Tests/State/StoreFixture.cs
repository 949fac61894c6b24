/*
 * Gives derived tests a memory store and fixed salts through two statics, GamePlatform.Preferences
 * and SmartSecurity.Settings. The field initialisers save the old values before the constructor
 * replaces them; a derived class that overrides Dispose must call the base, or its replacements
 * stay for later tests.
 */
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.State;

/// <summary>Installs a fresh in-memory preference store and known salts; restores both afterwards.</summary>
public abstract class StoreFixture : IDisposable
{
    public static readonly SmartSecuritySettings KnownSalts = new()
    {
        PrivateKey = "ABCDEFGHIJKLMNOPQRSTU",
        Keys = ["salt0AAAA", "salt1AAAA", "salt2AAAA", "salt3BBBBB", "salt4BBBBB"],
    };

    private readonly IPreferenceStore _previousStore = GamePlatform.Preferences;
    private readonly SmartSecuritySettings _previousSettings = SmartSecurity.Settings;

    protected StoreFixture()
    {
        GamePlatform.Preferences = Store;
        SmartSecurity.Settings = KnownSalts;
    }

    protected MemoryPreferenceStore Store { get; } = new();

    public virtual void Dispose()
    {
        GamePlatform.Preferences = _previousStore;
        SmartSecurity.Settings = _previousSettings;
        GC.SuppressFinalize(this);
    }
}
