using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Selvor.Host.Playtest;

internal sealed record PlayedLevel(int Index, string Name, string File, string Sha256);
