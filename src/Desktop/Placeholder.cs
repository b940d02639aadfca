namespace Kerbside.Desktop; internal static class Placeholder {}
