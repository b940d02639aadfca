namespace Kerbside.Game; internal static class Placeholder {}
