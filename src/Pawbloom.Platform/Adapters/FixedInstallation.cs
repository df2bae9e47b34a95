using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Adapters;

/// <summary>An installation given outright: installed with this launcher, or (null) run from the source folder.</summary>
public sealed class FixedInstallation : IInstallation
{
    public static readonly FixedInstallation NotInstalled = new(null);

    public FixedInstallation(string? launcher) => this.launcher = string.IsNullOrWhiteSpace(launcher) ? null : launcher;

    public bool isInstalled => launcher != null;

    public string? launcher { get; }
}
