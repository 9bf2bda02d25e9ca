namespace Rotfall.Game; internal static class AssemblyMarker { }
