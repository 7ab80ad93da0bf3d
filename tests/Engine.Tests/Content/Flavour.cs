/*
 * The values have gaps, so number and position differ: Cocoa is third but 5.
 */
namespace Glossworks.Engine.Tests.Content;

public enum Flavour { Plain = 0, Honey = 3, Cocoa = 5 }
