/*
 * Identifies a level by value, so merging can compare whole level lists.
 */
namespace Selvor.Host.Playtest;

internal sealed record PlayedLevel(int Index, string Name, string File, string Sha256);
