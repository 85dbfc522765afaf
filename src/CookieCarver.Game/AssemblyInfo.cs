namespace CookieCarver.Game;
