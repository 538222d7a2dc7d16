using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player;

/// <summary>
/// A module that lives on a scene object: registered with the engine while enabled, unregistered when disabled;
/// the engine's switch shows or hides its object. Override what the module needs.
/// </summary>
public abstract class EngineModuleComponent : Component, Engine.IModule
{
    /// <summary>Place in the module list: negative goes in front of the others.</summary>
    protected virtual int RegistrationOrder => 0;

    /// <summary>Whether registering replaces a registered module of the same type.</summary>
    protected virtual bool ReplacesRegistered => false;

    protected override void OnEnable() => Engine.RegisterModule(this, ReplacesRegistered, RegistrationOrder);

    protected override void OnDisable() => Engine.UnregisterModule(this);

    public virtual void SetEnabled(bool enabled) => SceneObject.SetActive(enabled);

    public virtual void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources)
    {
    }

    public abstract bool Apply(Animator animator, Command command, IResourcesListR resources);

    public virtual void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources)
    {
    }

    public virtual void UpdateModule(Animator animator, float deltaTime)
    {
    }
}
