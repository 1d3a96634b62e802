/*
 * Passes trigger events to the script's enter, stay and exit functions through one shared filter,
 * Report, which drops colliders on other layers.
 */
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Engine.UIFrame;

/// <summary>Tells a script which objects of the layer "MagicSelect" are in its trigger volume.</summary>
public sealed class LuaTriggerHandler : Component, ITriggerListener
{
    public LuaFunction? EnterCallback { get; set; }
    public LuaFunction? StayCallback { get; set; }
    public LuaFunction? ExitCallback { get; set; }

    public void OnTriggerEnter(Collider other) => Report(EnterCallback, other);

    public void OnTriggerStay(Collider other) => Report(StayCallback, other);

    public void OnTriggerExit(Collider other) => Report(ExitCallback, other);

    private static void Report(LuaFunction? function, Collider other)
    {
        // The collider is tested before its object is read. The script gets the object, not the
        // collider.
        if (other && other.SceneObject.Layer == LayerUtil.MagicSelect)
            function?.Invoke(other.SceneObject);
    }
}
