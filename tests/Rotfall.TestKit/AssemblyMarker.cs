namespace Rotfall.TestKit; internal static class AssemblyMarker { }
