namespace CookieCarver.Platform;
