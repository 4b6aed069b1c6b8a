namespace Velmora.Engine.Raylib; internal static class BackendInfo { }
