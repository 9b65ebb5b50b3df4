// The scene capacity is read all over the game, as it was before it had its namespace.
global using _Game.Scripts.SceneWeight;
