namespace Pawbloom.Platform;

/// <summary>
/// Every observer type of the assembly that carries it declares its handlers with <see cref="ObservesAttribute"/>,
/// even a type that declares none: its registrations are then refused rather than skipped at every post.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class ObserversDeclareHandlersAttribute : Attribute
{
}
