namespace Selvor.Engine;

/// <summary>A few collider slots kept inside a body or collider.</summary>
[System.Runtime.CompilerServices.InlineArray(8)]
internal struct NearSlots8 { private int first; }

[System.Runtime.CompilerServices.InlineArray(4)]
internal struct NearSlots4 { private int first; }
