namespace Volley.Engine.Rendering;

/// <summary>A component kept in one of the <see cref="RenderRegistry"/> lists while active.</summary>
internal interface IRegisteredComponent
{
    /// <summary>Where the registry last put it; only a hint, checked before use.</summary>
    int RegistryIndex { get; set; }
}
