namespace Pawbloom.Platform;

/// <summary>
/// Declares a method as its component's handler of one named event: <c>[Observes(GrowEventName.onBoot)] void onBoot()</c>.
/// The method keeps the event's name, so renaming either one breaks the pair. Once a type declares a handler (or its
/// assembly carries <see cref="ObserversDeclareHandlersAttribute"/>), the event centre holds every registration of
/// that type to its declarations and refuses, when the observer registers, a name it has no declared handler for.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class ObservesAttribute : Attribute
{
    public ObservesAttribute(string name) => this.name = name;

    /// <summary>The event the method handles.</summary>
    public string name { get; }
}
