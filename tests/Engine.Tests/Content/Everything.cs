/*
 * Gives content binding a target whose fields span plain values, enums, vectors, lists, a nested
 * class, and references to objects, components and assets. The scene tests name it by its bare
 * type name and set just number or other, leaving the initial values here for the rest.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.Content;

/// <summary>A component with one field of every kind the binder reads.</summary>
public class Everything : Component
{
    public int number;
    public float ratio;
    public bool flag;
    public string text = "";
    public Flavour flavour;
    public Toppings toppings;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public List<string> names = new();
    public int[] values = Array.Empty<int>();
    public Portion portion = new();
    public List<Portion> portions = new();
    public SceneObject? other;
    public Everything? sibling;
    public Transform? marker;
    public List<Everything> friends = new();
    public Settings? settings;
    public SceneObject? prefab;

    [ContentField] private int hidden = 0; // set only by content
    /// <summary>
    /// Lets a test read the private field without reflection.
    /// </summary>
    public int Hidden => hidden;

    [NonSerialized] public int notContent = 42;
}
