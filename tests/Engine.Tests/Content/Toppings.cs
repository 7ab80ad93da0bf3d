/*
 * Each topping is a single bit, so they combine: Nuts with Cream is 5.
 */
namespace Glossworks.Engine.Tests.Content;

[Flags]
public enum Toppings { None = 0, Nuts = 1, Sprinkles = 2, Cream = 4 }
